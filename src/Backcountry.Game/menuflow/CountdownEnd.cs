using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Menuflow;

/// <summary>
/// What the two countdown components share: the current time from the runtime's tamper-resistant clock, the end time
/// kept under a preference key as the date-time's binary form in decimal text, and the "h:mm:ss" remaining-time text.
/// All times are UTC, so a time-zone or daylight-saving change between two runs moves no end time.
/// </summary>
internal static class CountdownEnd
{
    /// <summary>The remaining-time text: the hours part, then minutes and seconds in two digits; whole days are not shown.</summary>
    public static string Format(TimeSpan remaining) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}:{2:D2}", remaining.Hours, remaining.Minutes, remaining.Seconds);

    /// <summary>Whole seconds left (what the text shows changes exactly when this does).</summary>
    public static long WholeSeconds(TimeSpan remaining) => remaining.Ticks / TimeSpan.TicksPerSecond;

    /// <summary>Now, from the clock that device-clock changes during the run do not move.</summary>
    public static DateTime Now(RuntimeCore runtime) => runtime.Clock.UtcNow;

    /// <summary><paramref name="start"/> plus <paramref name="seconds"/>, held inside the range of dates.</summary>
    public static DateTime After(DateTime start, int seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        if (span > TimeSpan.Zero && span > DateTime.MaxValue - start) return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
        if (span < TimeSpan.Zero && -span > start - DateTime.MinValue) return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        return start + span;
    }

    /// <summary>
    /// The end time stored under <paramref name="timerKey"/>, or <paramref name="fallback"/> when none is stored ("0" or
    /// absent). Text that is not a number, or a number that is no date, counts as none: it is logged the first time this
    /// caller meets it (<paramref name="badTextLogged"/>) and is overwritten by the caller's next write.
    /// </summary>
    public static DateTime Read(RuntimeCore runtime, string timerKey, DateTime fallback, ref bool badTextLogged, string owner)
    {
        string text = PrefKeys.Timer(timerKey).Read(runtime.Prefs);
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long binary))
            return Bad(runtime, timerKey, text, fallback, ref badTextLogged, owner);
        if (binary == 0) return fallback;
        DateTime end;
        try { end = DateTime.FromBinary(binary); }
        catch (ArgumentException) { return Bad(runtime, timerKey, text, fallback, ref badTextLogged, owner); }
        return end.Kind switch
        {
            DateTimeKind.Utc => end,
            DateTimeKind.Local => end.ToUniversalTime(),
            _ => DateTime.SpecifyKind(end, DateTimeKind.Utc),
        };
    }

    /// <summary>Stores <paramref name="end"/> under <paramref name="timerKey"/>.</summary>
    public static void Write(RuntimeCore runtime, string timerKey, DateTime end) =>
        PrefKeys.Timer(timerKey).Write(runtime.Prefs, end.ToBinary().ToString(CultureInfo.InvariantCulture));

    static DateTime Bad(RuntimeCore runtime, string timerKey, string text, DateTime fallback, ref bool logged, string owner)
    {
        if (!logged)
        {
            logged = true;
            runtime.Log.Warning($"{owner}: the end time stored under \"{timerKey}\" is not a date (\"{Shorten(text)}\"); counting from now");
        }
        return fallback;
    }

    static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
