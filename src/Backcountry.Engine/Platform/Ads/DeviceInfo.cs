using System.Runtime.InteropServices;

namespace Backcountry.Engine.Platform.Ads;

/// <summary>
/// Facts about the device the advertising code checks: the operating-system description and the system memory.
/// They are the real ones of this machine until a test or the command line sets them.
/// </summary>
public sealed class DeviceInfo
{
    public DeviceInfo() => ResetToReal();

    /// <summary>The operating system as the platform describes it ("Linux 6.1.0-…", "Android OS 8.1.0 / API-27").</summary>
    public string OperatingSystem { get; set; } = "";

    /// <summary>Installed memory in MB.</summary>
    public int SystemMemoryMB { get; set; }

    /// <summary>Reads the real values back.</summary>
    public void ResetToReal()
    {
        OperatingSystem = RuntimeInformation.OSDescription;
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        SystemMemoryMB = (int)Math.Clamp(bytes / (1024 * 1024), 0, int.MaxValue);
    }
}
