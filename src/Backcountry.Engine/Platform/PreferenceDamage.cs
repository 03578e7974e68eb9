namespace Backcountry.Engine.Platform;

/// <summary>What loading the preference file found.</summary>
public enum PreferenceDamage
{
    /// <summary>The file was sound, or there was none.</summary>
    None,
    /// <summary>Some entries could not be read and were dropped; every other entry is kept.</summary>
    EntriesLost,
    /// <summary>Nothing could be read (not JSON, not a regular file, too large): the store started empty.</summary>
    FileLost,
}
