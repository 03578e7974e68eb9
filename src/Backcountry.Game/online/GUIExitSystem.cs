using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Online;

/// <summary>
/// The exit confirmation of a screen. On Android the back key (Escape) opens it while the screen's main panel is
/// fully shown (not while it fades in or out); elsewhere the key is not watched and the on-screen exit button is
/// hidden. Yes quits the game, No closes the confirmation.
/// </summary>
public sealed class GUIExitSystem : Behaviour
{
    /// <summary>The screen's main panel; with none set the back key is not held back by a fade.</summary>
    public UiPanel? mainPanel;
    public GameObject? popupPanel;
    public GameObject? exitButtonObj;
    public bool en;

    protected override void Awake()
    {
        en = Runtime.App.IsAndroid;
        if (!en) exitButtonObj?.SetActive(false);
    }

    protected override void Update()
    {
        if (!en || !Runtime.Input.GetKeyDown(Key.Escape)) return;
        if (mainPanel is null || mainPanel.Alpha == 1f) OpenPopup();
    }

    public void OpenPopup() => popupPanel?.SetActive(true);

    public void ClickYes() => Runtime.App.Quit();

    public void ClickNo() => popupPanel?.SetActive(false);
}
