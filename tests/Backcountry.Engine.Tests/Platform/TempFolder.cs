namespace Backcountry.Engine.Tests.Platform;

/// <summary>A fresh folder under the system's temporary folder, deleted on dispose.</summary>
sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "bc-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>A folder path that can never be created: its parent is a plain file.</summary>
    public string Unwritable()
    {
        string blocker = File("blocker");
        System.IO.File.WriteAllText(blocker, "x");
        return System.IO.Path.Combine(blocker, "data");
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
