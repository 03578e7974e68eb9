using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Platform.Ads;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The back key (Escape, the pad's B, or a phone's back button) presses the scene's own back or pause button, so the keyboard goes
/// wherever that button goes: a dialog's close, a page's back arrow, a level's pause and, once paused, its resume.
/// <see cref="Buttons"/> names the candidates, the one to press first first (a dialog before the page under it, resume
/// before pause); the first that could be clicked now and is not hidden under another widget is clicked, once per
/// press. Nothing is pressed while an advertisement covers the screen. Scenes whose own components watch the key (the
/// menu-flow level, the main menu, the test ground) do not get one.
/// </summary>
public sealed class BackKey : Behaviour
{
    /// <summary>Names of the buttons Escape may press, highest priority first.</summary>
    public readonly List<string> Buttons = [];

    /// <summary>Whether the pause control (P, the pad's Start, or what the player bound) presses them too: a level's pause and resume.</summary>
    public bool Pauses { get; set; }

    /// <summary>Adds a back key to <paramref name="holder"/> pressing the named buttons, highest priority first.</summary>
    public static BackKey Bind(GameObject holder, params string[] buttons)
    {
        var key = holder.AddComponent<BackKey>();
        key.Buttons.AddRange(buttons);
        return key;
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (!(input.BackPressed || (Pauses && input.GetActionDown(InputAction.Pause))) || Runtime.Ads.IsOverlayShowing) return;
        // Looked up at the press, not when built: the hub's dialogs and pages come and go, and some are made by kits.
        var button = Pressable();
        if (button is null) return;
        Log.Info($"Back key: pressing '{button.GameObject.Name}'");
        button.Click();
    }

    /// <summary>The button a press of the back key would click now, or null when none of <see cref="Buttons"/> can be.</summary>
    public UiButton? Pressable()
    {
        foreach (var name in Buttons)
            foreach (var go in GameObject.Scene.Objects)
            {
                if (go.Name != name || !go.ActiveInHierarchy) continue;
                var button = go.GetComponent<UiButton>();
                if (button is { Enabled: true, CanClick: true } && OnTop(button)) return button;
            }
        return null;
    }

    /// <summary>
    /// Whether the pointer would reach the button at its centre: a modal layer over it (a dialog's dim veil, the
    /// loading cover) takes the click, so the key must not press what the mouse cannot.
    /// </summary>
    bool OnTop(UiButton button)
    {
        var rect = UiRect.Of(button.GameObject).ScreenRectangle;
        var hit = Runtime.Ui.HitTest(new System.Numerics.Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t.GameObject == button.GameObject) return true;
        return false;
    }
}
