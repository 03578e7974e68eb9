/*
 * Builds, in code, the on-screen pieces that mission and bonus level managers switch on later.
 * ForMissions and ForBonus are the entry points: each copies the rig's shared panels into the
 * manager's fields, adds the timed hint, then builds its own end screens and stores them in the
 * manager. The notices, the tow warning, the bonus end panel and the result table are handed over
 * switched off, so nothing but the counter and the hint shows at first. Notice and HoldThenHide
 * work as a pair: one makes a panel with a fade-in, the other ties the end of that fade to a
 * delayed hide.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Missions;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The screens of the trailer levels on top of the shared level furniture: the missions counter and a hint that fades
/// after a few seconds, the completed and failed notices, the result table of a mission map, and the end panel of a
/// bonus level with its held-back retry button.
/// </summary>
public static class MissionHud
{
    /// <summary>How long a notice stays up once it has faded in, in seconds.</summary>
    public const float NoticeSeconds = 2.4f;

    /// <summary>Builds the mission map's labels and panels into <paramref name="manager"/>'s fields.</summary>
    public static void ForMissions(GarageLevelRig rig, MissionGUI manager, int missions)
    {
        manager.controlPanel = rig.panelControls;
        manager.buttonsPanel = rig.panelButtons;
        manager.pausePanel = rig.panelPause;
        manager.missionCount = missions;
        // The position is the label's centre, so 110 + 180 adds half of the 360 width to put the
        // left edge at 110. Change the width and the 180 must change with it.
        var lb = UiKit.Label(rig.Hud, "missionLB", "", new Vector2(110 + 180, 92), new Vector2(360, 34), 24, "bold",
            TextAlign.Left, UiKit.Palette.Gold, UiAnchor.TopLeft);
        lb.SetKey(MissionTexts.MissionsOpen, missions);
        lb.Outline = UiKit.Palette.TextShadow;
        manager.missionLB = lb;
        Hint(rig.Hud, MissionTexts.Hint);

        // The component lives on an object of its own, not on the panel it controls. The panel
        // starts switched off, while this object stays on and can run the delayed hide.
        var success = rig.Panels.GameObject.Scene.Create("missionEndPanel", rig.Panels).AddComponent<GUIPanel_MissionSuccess>();
        var (okPanel, okFade) = Notice(rig.Panels, "panel_MissionSuccess", MissionTexts.MissionComplete, UiKit.Palette.Success);
        var coins = UiKit.MoneyLabel(okPanel.Transform, "addCoinLabel", "+0", new Vector2(0, 28), UiAnchor.Center, 200);
        success.panel = okPanel;
        success.addCoinLabel = coins;
        // The fade takes 0.35 s and the hold 2.4 s, so finishTweenAlpha is called about 2.75 s
        // after the notice starts to appear.
        HoldThenHide(okFade, success, success.finishTweenAlpha);
        manager.missionEndPanel = success;

        var error = rig.Panels.GameObject.Scene.Create("missionErrorPanel", rig.Panels).AddComponent<GUIPanel_MissionError>();
        var (badPanel, badFade) = Notice(rig.Panels, "panel_MissionError", MissionTexts.MissionFailed, UiKit.Palette.Danger);
        UiKit.Label(badPanel.Transform, "panel_MissionErrorText", "", new Vector2(0, 28), new Vector2(500, 36), 24, anchor: UiAnchor.Center)
            .Keyed(MissionTexts.CargoLost);
        error.panel = badPanel;
        HoldThenHide(badFade, error, error.finishTweenAlpha);
        manager.missionErrorPanel = error;

        manager._GUIPanel_MissionResult = ResultTable(rig.Panels);
        SlowDown(rig.Hud);
    }

    /// <summary>The "slow down" warning over the road, under the hint, shown while a towed load is close to shifting.</summary>
    public static TowLoadWarning SlowDown(Transform hud)
    {
        var warning = UiKit.Node(hud, "SlowDown", new Vector2(0, 150), new Vector2(460, 52), UiAnchor.Top);
        UiKit.Sprite(warning, "rounded", Color.FromHex("#C0392B").WithAlpha(0.88f));
        UiKit.Label(warning.Transform, "SlowDownText", "", Vector2.Zero, new Vector2(440, 44), 26, "bold", anchor: UiAnchor.Center)
            .Keyed(MissionTexts.SlowDown).ShrinkToFit = true;
        warning.SetActive(false);
        // The controlling component is kept off the warning object itself, so switching the
        // warning off does not switch off the part that refers to it.
        var part = hud.GameObject.Scene.Create("TowLoadWarning", hud).AddComponent<TowLoadWarning>();
        part.Warning = warning;
        return part;
    }

    /// <summary>Fills a bonus level manager's fields: the furniture's panels and the end panel.</summary>
    public static void ForBonus(GarageLevelRig rig, GUIBonusLevel manager, int coins)
    {
        manager.controlPanel = rig.panelControls;
        manager.buttonsPanel = rig.panelButtons;
        manager.pausePanel = rig.panelPause;
        manager.addCoin = coins;
        Hint(rig.Hud, MissionTexts.BonusHint);

        var end = UiKit.Fill(rig.Panels, "endPanel");
        // Same depth as the mission result table, the other full-screen result panel built here.
        UiRect.Of(end).Depth = 250;
        UiKit.Sprite(end, "white", UiKit.Palette.Shade);
        end.AddComponent<UiHitArea>();
        var card = UiKit.Panel(end.Transform, "endPanelCard", Vector2.Zero, new Vector2(560, 400), UiAnchor.Center);

        // The success and failure groups have the same centre and size and so lie on top of each
        // other. At most one of them should be on at a time.
        var ok = UiKit.Node(card.Transform, "succecText", Vector2.Zero, new Vector2(560, 400), UiAnchor.Center);
        UiKit.Title(ok.Transform, "succecTextTitle", "", new Vector2(0, 70), 56, UiAnchor.Top).Keyed(MissionTexts.BonusDelivered).Color = UiKit.Palette.Success;
        var paid = UiKit.MoneyLabel(ok.Transform, "succecTextCoins", "", new Vector2(0, -10), UiAnchor.Center, 260);
        // The amount is written once, here. Changing manager.addCoin afterwards does not update
        // this label.
        paid.SetNumbers("+{0}", coins);

        var bad = UiKit.Node(card.Transform, "errorText", Vector2.Zero, new Vector2(560, 400), UiAnchor.Center);
        UiKit.Title(bad.Transform, "errorTextTitle", "", new Vector2(0, 70), 56, UiAnchor.Top).Keyed(MissionTexts.BonusLost).Color = UiKit.Palette.Danger;
        UiKit.Label(bad.Transform, "errorTextHint", "", new Vector2(0, -40), new Vector2(480, 36), 26, anchor: UiAnchor.Center).Keyed(MissionTexts.BonusLostHint);
        // The retry counts down from the moment the failure shows: its countdown starts when it is first shown.
        TimerKit.RetryButton(bad.Transform, new Vector2(0, 40), UiAnchor.Center);

        UiKit.SecondaryButton(card.Transform, "ClickGoMain", "", new Vector2(0, 140), new Vector2(300, 64), manager.ClickGoMain, UiAnchor.Center)
            .Keyed(MissionTexts.Home);
        ReplayKit.ResultButtons(end, () => ReplayKit.Reload(end));
        // All three are switched off, so showing endPanel alone gives a card with no outcome on
        // it: succecText or errorText has to be switched on as well.
        ok.SetActive(false);
        bad.SetActive(false);
        end.SetActive(false);
        manager.endPanel = end;
        manager.succecText = ok;
        manager.errorText = bad;
    }

    static void Hint(Transform hud, string key)
    {
        // Used by both kinds of level; only the text key differs.
        var hint = UiKit.Node(hud, "MissionHint", new Vector2(0, 130), new Vector2(820, 44), UiAnchor.Top);
        UiKit.Sprite(hint, "rounded", Color.FromHex("#0C1118").WithAlpha(0.7f));
        hint.AddComponent<UiPanel>();
        var text = UiKit.Label(hint.Transform, "MissionHintText", "", Vector2.Zero, new Vector2(800, 40), 22, anchor: UiAnchor.Center).Keyed(key);
        text.ShrinkToFit = true;
        var fade = hint.AddComponent<TweenAlpha>();
        fade.From = 1;
        fade.To = 0;
        // The hint stays fully visible for 7 s, fades over 1.2 s, and is switched off about 8.2 s
        // after its tween starts.
        fade.Delay = 7;
        fade.Duration = 1.2f;
        fade.OnFinished.Add(() => hint.SetActive(false));
    }

    /// <summary>A short notice at the top of the screen, hidden, with its fade-in.</summary>
    static (GameObject panel, TweenAlpha fade) Notice(Transform parent, string name, string titleKey, Color titleColor)
    {
        // The panel is 150 high, so it reaches 75 either side of its centre. The title fills -58
        // to -2, which leaves the lower half for the line each caller adds at y 28.
        var go = UiKit.Node(parent, name, new Vector2(0, 262), new Vector2(560, 150), UiAnchor.Top);
        go.AddComponent<UiPanel>();
        UiKit.Sprite(go, "rounded", Color.FromHex("#0C1118").WithAlpha(0.86f));
        var title = UiKit.Label(go.Transform, name + "Title", "", new Vector2(0, -30), new Vector2(520, 56), 44, "display", anchor: UiAnchor.Center).Keyed(titleKey);
        title.Color = titleColor;
        title.Outline = UiKit.Palette.TextShadow;
        // Any title colour other than Palette.Danger gets the Success role. A notice in a third
        // colour would need a case of its own here.
        HudColorKit.Widget(title, titleColor == UiKit.Palette.Danger ? Shared.HudRole.Danger : Shared.HudRole.Success, 52);
        var fade = go.AddComponent<TweenAlpha>();
        fade.From = 0;
        fade.To = 1;
        fade.Duration = 0.35f;
        // The fade follows game time, so it slows or stops along with the time scale.
        fade.IgnoreTimeScale = false;
        go.SetActive(false);
        return (go, fade);
    }

    /// <summary>The end of the fade leads to the panel's hide after <see cref="NoticeSeconds"/> (the scene binds the tween's end).</summary>
    static void HoldThenHide(TweenAlpha fade, Behaviour owner, Action hide) =>
        fade.OnFinished.Add(() =>
        {
            // Dropping a pending hide first means a notice shown again gets its full time. If
            // fades end at 0 s and 1 s, the hide comes at 3.4 s, not at 2.4 s.
            owner.CancelInvoke(hide);
            owner.Invoke(hide, NoticeSeconds);
        });

    static GUIPanel_MissionResult ResultTable(Transform parent)
    {
        var go = UiKit.Fill(parent, "_GUIPanel_MissionResult");
        UiRect.Of(go).Depth = 250;
        UiKit.Sprite(go, "white", UiKit.Palette.Shade);
        go.AddComponent<UiHitArea>();
        // Unlike the notices' components, this one sits on the panel's own root, so it is switched
        // off together with the table.
        var table = go.AddComponent<GUIPanel_MissionResult>();
        var card = UiKit.Panel(go.Transform, "MissionResultCard", Vector2.Zero, new Vector2(600, 480), UiAnchor.Center);
        UiKit.Title(card.Transform, "MissionResultTitle", "", new Vector2(0, 64), 52, UiAnchor.Top).Keyed(MissionTexts.ResultTitle);
        (string key, string field, Color color)[] rows =
        [
            (MissionTexts.ResultTotal, "lbTotal", UiKit.Palette.Text),
            (MissionTexts.ResultSuccess, "lbSuccess", UiKit.Palette.Success),
            (MissionTexts.ResultError, "lbError", UiKit.Palette.Danger),
            (MissionTexts.ResultBonus, "lbBonus", UiKit.Palette.Gold),
        ];
        // Holds the value labels in row order. The assignment to the table's fields and the colour
        // roles after the loop pick them by index, so reordering the rows means changing those
        // indexes too.
        var values = new UiLabel[rows.Length];
        for (int r = 0; r < rows.Length; r++)
        {
            // Rows sit 52 apart at -70, -18, 34 and 86. With labels 44 high the last one ends at
            // 108, above the buttons, which start at 144; a fifth row, centred at 138, would run
            // into them.
            float y = -70 + r * 52;
            // The caption spans -240 to 60 across the card and the value 70 to 230, so the two
            // columns keep a gap of 10.
            UiKit.Label(card.Transform, rows[r].field + "Caption", "", new Vector2(-90, y), new Vector2(300, 44), 28, align: TextAlign.Left, anchor: UiAnchor.Center)
                .Keyed(rows[r].key);
            values[r] = UiKit.Label(card.Transform, rows[r].field, "0", new Vector2(150, y), new Vector2(160, 44), 32, "bold", TextAlign.Right, rows[r].color, UiAnchor.Center);
        }
        (table.lbTotal, table.lbSuccess, table.lbError, table.lbBonus) = (values[0], values[1], values[2], values[3]);
        HudColorKit.Widget(values[1], Shared.HudRole.Success, 30);
        HudColorKit.Widget(values[2], Shared.HudRole.Danger, 30);
        UiKit.SecondaryButton(card.Transform, "ClickHome", "", new Vector2(-140, 176), new Vector2(250, 64), table.ClickHome, UiAnchor.Center).Keyed(MissionTexts.Home);
        UiKit.PrimaryButton(card.Transform, "ClickRestart", "", new Vector2(140, 176), new Vector2(250, 64), table.ClickRestart, UiAnchor.Center).Keyed(MissionTexts.Restart).First();
        // Passes the same handler as the Restart button, so both routes restart the mission in the
        // same way.
        ReplayKit.ResultButtons(go, table.ClickRestart);
        go.SetActive(false);
        return table;
    }
}
