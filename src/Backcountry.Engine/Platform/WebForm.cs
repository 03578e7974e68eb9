using System.Text;

namespace Backcountry.Engine.Platform;

/// <summary>
/// Form fields for a POST, kept in the order they were added and sent as
/// <c>application/x-www-form-urlencoded</c>: <c>name=value</c> pairs joined by "&amp;", every name and value
/// percent-encoded (letters, digits and <c>- . _ ~</c> stay as they are; a blank becomes <c>%20</c>).
/// </summary>
public sealed class WebForm
{
    public const string ContentType = "application/x-www-form-urlencoded";

    readonly List<KeyValuePair<string, string>> _fields = new();

    /// <summary>The fields in the order they were added. A name may appear more than once.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public WebForm AddField(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _fields.Add(new(name, value ?? ""));
        return this;
    }

    public WebForm AddField(string name, int value) => AddField(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The encoded body, for example <c>COUNTRY=NOLOC&amp;MPLATFORM=ANDROID</c>.</summary>
    public string Encode()
    {
        var sb = new StringBuilder();
        foreach (var (name, value) in _fields)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(Uri.EscapeDataString(name)).Append('=').Append(Uri.EscapeDataString(value));
        }
        return sb.ToString();
    }
}
