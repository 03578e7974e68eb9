namespace Backcountry.Desktop;

/// <summary>Runs a runtime in a MonoGame window.</summary>
public static class DesktopHost
{
}
