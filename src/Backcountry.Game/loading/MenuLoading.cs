using System.Collections;
using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Loading;

/// <summary>What every menu-flow screen does the same way: forward moves behind a loading panel, and the cash label.</summary>
public static class MenuLoading
{
    /// <summary>
    /// Shows <paramref name="loading"/>, starts the asynchronous load of <paramref name="sceneName"/> and follows its
    /// progress on the panel's progress bar once per frame until it reports done; the new scene then replaces the
    /// screen. A scene this build does not have is logged, the panel goes away again and the screen stays usable.
    /// </summary>
    public static AsyncOperation? LoadBehind(Behaviour owner, GameObject? loading, string sceneName)
    {
        loading?.SetActive(true);
        var op = owner.Runtime.Scenes.LoadAsync(sceneName);
        if (op is null)
        {
            owner.Runtime.Log.Warning($"{owner.GetType().Name}: the scene \"{sceneName}\" is not in this build; staying here");
            loading?.SetActive(false);
            return null;
        }
        var bar = loading?.GetComponentInChildren<UiProgressBar>();
        if (owner.GameObject.ActiveInHierarchy) owner.StartRoutine(Follow(op, bar));
        return op;
    }

    static IEnumerator Follow(AsyncOperation op, UiProgressBar? bar)
    {
        while (!op.IsDone)
        {
            if (bar is not null) bar.Value = op.Progress;
            yield return null;
        }
        if (bar is not null) bar.Value = 1;
    }

    /// <summary>A value no balance has, for a screen's "nothing shown yet".</summary>
    public const int NothingShown = int.MinValue;

    /// <summary>
    /// Shows "Cash" as a whole number in the player's language (thousands grouped) on <paramref name="label"/>; <paramref name="shown"/> is the caller's
    /// record of the value on the label (start it at <see cref="NothingShown"/>), so the text is made only on a change.
    /// </summary>
    public static void ShowCash(UiLabel? label, PreferenceStore prefs, ref int shown)
    {
        int cash = PrefKeys.Cash.Read(prefs);
        if (label is null || cash == shown) return;
        shown = cash;
        label.SetNumber(cash);
    }
}
