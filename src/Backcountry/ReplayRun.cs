using System.Globalization;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;
using Backcountry.Game.Replays;

namespace Backcountry;

/// <summary>
/// <c>--replay FILE</c>: re-simulates a recorded run in a runtime of its own, on a temporary data folder (the tape's
/// preferences are put in place, the player's own are never touched). Headless it runs as fast as it can and prints
/// "replay end: SCENE time T s drift D m"; in the window it plays at the recorded pace and the window stays open.
/// A file that is not a replay of this version is refused with the reason (exit 2).
/// </summary>
static class ReplayRun
{
    public static int Run(CommandLine cl, BuildSettings settings, TextWriter output, TextWriter errors)
    {
        var tape = ReplayFile.Read(cl.Replay!, settings.Version, out var error);
        if (tape is null)
        {
            errors.WriteLine($"Backcountry: cannot play the replay {cl.Replay}: {error}");
            return 2;
        }
        string data = Path.Combine(Path.GetTempPath(), "backcountry-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            Runtime runtime;
            try
            {
                runtime = Game.GameRuntime.Create(new RuntimeOptions
                {
                    DataFolder = data,
                    Platform = cl.Platform,
                    Settings = settings,
                    Seed = tape.Seed,
                    Headless = cl.Headless,
                    EchoLog = false,
                });
            }
            catch (Exception e)
            {
                errors.WriteLine($"Backcountry: the game could not start: {e.Message}");
                return 1;
            }
            using (runtime)
            {
                runtime.Screen.SetSize(cl.Width, cl.Height);
                runtime.Frame(0);
                var session = ReplaySession.Start(runtime, tape, out error);
                if (session is null)
                {
                    errors.WriteLine($"Backcountry: cannot play the replay {cl.Replay}: {error}");
                    return 2;
                }
                if (cl.Headless)
                {
                    session.RunToEnd();
                    output.WriteLine(EndLine(session));
                    return 0;
                }
                bool reported = false;
                return Desktop.DesktopHost.Run(runtime, new Desktop.DesktopHostOptions
                {
                    Width = cl.Width,
                    Height = cl.Height,
                    FullScreen = cl.FullScreen,
                    Title = settings.ProductName,
                    AfterFrame = () =>
                    {
                        if (reported || !session.Done) return;
                        reported = true;
                        output.WriteLine(EndLine(session));
                    },
                    Services = [new Desktop.Audio.MonoGameAudioService()],
                });
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(data, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static string EndLine(ReplaySession session) => string.Create(CultureInfo.InvariantCulture,
        $"replay end: {session.Tape.Scene} time {session.Tape.Seconds:0.00} s drift {session.Drift():0.0000} m");
}
