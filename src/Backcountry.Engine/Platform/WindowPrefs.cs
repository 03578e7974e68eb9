using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.Platform;

/// <summary>The window's size and fullscreen choice, kept in the preference store between runs under the <see cref="Screen"/> keys.</summary>
public static class WindowPrefs
{
    /// <summary>
    /// The windowed size and the fullscreen choice of the last run, as far as the store has sound values: a size
    /// outside <see cref="Screen.MinWindowSide"/>…<see cref="Screen.MaxWindowSide"/> is null.
    /// </summary>
    public static ((int width, int height)? size, bool? fullScreen) Recall(PreferenceStore prefs)
    {
        int w = prefs.GetInt(Screen.WindowWidthKey, 0), h = prefs.GetInt(Screen.WindowHeightKey, 0);
        bool sound = w is >= Screen.MinWindowSide and <= Screen.MaxWindowSide && h is >= Screen.MinWindowSide and <= Screen.MaxWindowSide;
        int full = prefs.GetInt(Screen.FullScreenKey, -1);
        return (sound ? (w, h) : null, full is 0 or 1 ? full == 1 : null);
    }

    /// <summary>Stores the windowed size (the size the window has when it is not fullscreen) and the fullscreen choice.</summary>
    public static void Remember(PreferenceStore prefs, int windowedWidth, int windowedHeight, bool fullScreen)
    {
        if (windowedWidth is >= Screen.MinWindowSide and <= Screen.MaxWindowSide && windowedHeight is >= Screen.MinWindowSide and <= Screen.MaxWindowSide)
        {
            prefs.SetInt(Screen.WindowWidthKey, windowedWidth);
            prefs.SetInt(Screen.WindowHeightKey, windowedHeight);
        }
        prefs.SetInt(Screen.FullScreenKey, fullScreen ? 1 : 0);
    }
}
