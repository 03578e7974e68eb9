using Backcountry.Engine.Platform;

namespace Backcountry.Game.Shared;

/// <summary>An integer preference: its key and the value a read yields while the key is absent.</summary>
public readonly record struct IntPref(string Key, int Default)
{
    public int Read(PreferenceStore prefs) => prefs.GetInt(Key, Default);

    /// <summary>Reads with a default the scene supplies (keys whose default is a scene value, such as "DEFCAR").</summary>
    public int Read(PreferenceStore prefs, int sceneDefault) => prefs.GetInt(Key, sceneDefault);

    public void Write(PreferenceStore prefs, int value) => prefs.SetInt(Key, value);

    public override string ToString() => Key;
}

/// <summary>A float preference: its key and the value a read yields while the key is absent.</summary>
public readonly record struct FloatPref(string Key, float Default)
{
    public float Read(PreferenceStore prefs) => prefs.GetFloat(Key, Default);
    public float Read(PreferenceStore prefs, float sceneDefault) => prefs.GetFloat(Key, sceneDefault);
    public void Write(PreferenceStore prefs, float value) => prefs.SetFloat(Key, value);

    public override string ToString() => Key;
}

/// <summary>A text preference: its key and the value a read yields while the key is absent.</summary>
public readonly record struct TextPref(string Key, string Default)
{
    public string Read(PreferenceStore prefs) => prefs.GetString(Key, Default);
    public void Write(PreferenceStore prefs, string value) => prefs.SetString(Key, value);

    public override string ToString() => Key;
}
