using System.Globalization;

namespace Backcountry.RefServer;

/// <summary>
/// Runs the reference server until Enter or Ctrl+C. Options: --port N (default 8765), --version N (the newest
/// version in both update files, default 13), --location TEXT (the "/line" body; "\n" may be written as \n),
/// --picture WxH, --fault PATH=KIND (repeatable; KIND is one of none, empty, garbage, huge, slow, redirect, close,
/// servererror), --write-settings FILE (a settings file for the game's --settings, version 12, every host here).
/// </summary>
static class Program
{
    static int Main(string[] args)
    {
        int port = 8765;
        string? settingsFile = null;
        var faults = new List<(string, Fault)>();
        string? version = null, location = null;
        (int, int)? picture = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} wants a value");
                switch (args[i])
                {
                    case "--port": port = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--version": version = Next(); break;
                    case "--location": location = Next().Replace("\\n", "\n").Replace("\\r", "\r"); break;
                    case "--picture":
                        var wh = Next().Split('x');
                        picture = (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
                        break;
                    case "--fault":
                        var pair = Next().Split('=', 2);
                        faults.Add((pair[0], Enum.Parse<Fault>(pair[1], ignoreCase: true)));
                        break;
                    case "--write-settings": settingsFile = Next(); break;
                    case "--help" or "-h":
                        Console.WriteLine("Backcountry.RefServer [--port N] [--version N] [--location TEXT] [--picture WxH] [--fault PATH=KIND]… [--write-settings FILE]");
                        return 0;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IndexOutOfRangeException or OverflowException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        using var server = new ReferenceServer(port);
        if (version is not null) server.UpdateVersion = server.MiniUpdateVersion = version + "\n";
        if (location is not null) server.LocationBody = location;
        if (picture is { } size) server.PictureSize = size;
        foreach (var (path, fault) in faults) server.Faults[path] = fault;
        if (settingsFile is not null)
        {
            File.WriteAllText(settingsFile, server.SettingsJson());
            Console.WriteLine($"settings for the game: --settings {settingsFile}");
        }
        Console.WriteLine($"serving {server.BaseUrl}: {ReferenceServer.LinePath}, {ReferenceServer.InstallPath}, {ReferenceServer.SalesPath}, /qk/…  (Enter stops)");
        var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
        _ = Task.Run(() => { try { Console.ReadLine(); } catch (IOException) { } if (!Console.IsInputRedirected) stop.Set(); });
        stop.Wait();
        return 0;
    }
}
