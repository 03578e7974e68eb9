/*
 * Builds the mode screen from the Cards table in a single pass. Build creates the ModeSelection
 * component first, because the card, back and watch-video buttons are bound to its methods, then
 * loops over the table and places one card per row. For a row with a lock index it also disables
 * the card and hands the card, its veil and its video button to ModeSelection, which holds them
 * from then on. Card, LockImage and WatchButton only draw; they share CardSize and PictureHeight,
 * so the veil's marks line up with the card beneath.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Loading;
using Backcountry.Game.Menuflow;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Scenes;

/// <summary>
/// "Modes", the mode screen: six illustrated mode cards in a 3 × 2 grid under the title, the back button and the cash
/// pill. The transport, derby and stunt cards start locked, each with its lock image and a watch-video button; the
/// stunt card opens the parking mode.
/// </summary>
public static class ModesScene
{
    public const string Name = MenuScenes.Modes;

    /// <summary>
    /// With gaps of 24 and 18 the six cards span x from 40 to 1240 and y from 131 to 673. The
    /// offsets 232 and 262 in Build depend on this size, so change them together.
    /// </summary>
    static readonly Vector2 CardSize = new(384, 262);
    /// <summary>
    /// The picture starts 12 px below the card's top edge, so it covers 12 to 162. The texts, the
    /// veil's padlock and the video button are all placed from that lower edge.
    /// </summary>
    const float PictureHeight = 150;

    /// <summary>A card of the grid: its button name, mode, texts and, for a lockable card, its lock index and key.</summary>
    sealed record CardRow(string Name, int Mode, string TitleKey, string HintKey, Func<ModeSelection, Action> Operation, int LockIndex = -1);

    /// <summary>
    /// The order here is the order on screen, left to right and then down. Operation takes the
    /// ModeSelection as an argument because no screen exists yet when this static table is made. A
    /// LockIndex must be a valid index into ModeSelection.LockKeys, lockimg and WatchAdbtn and must
    /// agree with the switch in Build; the default of -1 means the card has no lock.
    /// </summary>
    [ImmutableCache]
    static readonly CardRow[] Cards =
    [
        new("checkpointslvl", GameMode.Checkpoint, MenuTexts.Checkpoint, MenuTexts.CheckpointHint, m => m.checkpointslvl),
        new("FreeMode", GameMode.Free, MenuTexts.FreeMode, MenuTexts.FreeModeHint, m => m.FreeMode),
        new("transprtatnmode", GameMode.Transport, MenuTexts.Transport, MenuTexts.TransportHint, m => m.Transportaion, 0),
        new("derbymode", GameMode.Derby, MenuTexts.Derby, MenuTexts.DerbyHint, m => m.DerbyMode, 1),
        new("NewMode", GameMode.FreeDriveMap, MenuTexts.FreeDrive, MenuTexts.FreeDriveHint, m => m.NewMode),
        new("stuntmode", GameMode.Parking, MenuTexts.Parking, MenuTexts.ParkingHint, m => m.ParkMode, 2),
    ];

    public static void Build(Scene scene)
    {
        int vehicle = Kits.Vehicles.MenuVehicles.Clamp(Shared.PrefKeys.SelectedVehicle.Read(scene.Runtime.Prefs));
        var canvas = MenuKit.Screen(scene, MenuTexts.ChooseMode, backdropSeed: 5, backdropVehicle: vehicle);
        // The component has to exist before the buttons, since their click actions are methods of
        // this very instance.
        var screen = UiKit.Fill(canvas, "ModeSelection").AddComponent<ModeSelection>();
        MenuKit.Back(canvas, "back", screen.back);
        // The string must stay equal to the name of the back button created just above.
        BackKey.Bind(scene.Create(nameof(BackKey)), "back");
        screen.CashTxt = MenuKit.Cash(canvas, "CashTxt");

        for (int i = 0; i < Cards.Length; i++)
        {
            var row = Cards[i];
            // The remainder gives the column and the whole division the row: card 4 lands in
            // column 1, row 1, with its centre at (640, 542).
            var center = new Vector2(232 + i % 3 * (CardSize.X + 24), 262 + i / 3 * (CardSize.Y + 18));
            var card = Card(canvas, row, center, row.Operation(screen));
            if (row.LockIndex < 0) continue;
            // A lockable card starts disabled whatever the player has already unlocked; nothing in
            // this method reads the stored locks.
            card.Interactable = false;
            switch (row.LockIndex)
            {
                case 0: screen.transprtatnmode = card; break;
                case 1: screen.derbymode = card; break;
                default: screen.stuntmode = card; break;
            }
            // Declared inside the loop, so each video button's action keeps its own key. A
            // variable shared by the loop would leave them all with the last one.
            string tag = ModeSelection.LockKeys[row.LockIndex].Key;
            screen.lockimg[row.LockIndex] = LockImage(card.Transform, "lockimg_" + row.LockIndex);
            screen.WatchAdbtn[row.LockIndex] = WatchButton(card.Transform, "WatchAdbtn_" + row.LockIndex, () => screen.Locked(tag)).GameObject;
        }

        screen.Loading = MenuKit.Loading(canvas);
    }

    /// <summary>A mode card: the painted scene on top, the mode's name and hint below, and a round "go" mark in its colour.</summary>
    static UiButton Card(Transform canvas, CardRow row, Vector2 center, Action onClick)
    {
        var accent = ModeArt.Accent(row.Mode);
        var go = UiKit.Node(canvas, row.Name, center, CardSize);
        var shadow = UiKit.Fill(go.Transform, row.Name + "Shadow", -12);
        UiRect.Of(shadow).Position = new Vector2(0, 6);
        UiKit.Sprite(shadow, "shadow", Color.White).BorderScale = 0.7f;
        // Kept in a local because the button added at the end uses this panel as its target
        // graphic.
        var face = UiKit.Sprite(UiKit.Fill(go.Transform, row.Name + "Face"), "rounded", UiKit.Palette.Panel);
        UiKit.Sprite(UiKit.Fill(go.Transform, row.Name + "Edge"), "outline", UiKit.Palette.PanelEdge.WithAlpha(0.9f));

        ModeArt.Picture(go.Transform, row.Name + "Picture", row.Mode, new Vector2(CardSize.X / 2, 12 + PictureHeight / 2),
            new Vector2(CardSize.X - 24, PictureHeight));
        var stripe = UiKit.Node(go.Transform, row.Name + "Stripe", new Vector2(CardSize.X / 2, 12 + PictureHeight + 2), new Vector2(CardSize.X - 24, 4));
        UiKit.Sprite(stripe, "white", accent);

        // Comes to 176, from which the title, the hint and the round mark are measured, so a
        // taller picture moves them all down together.
        float textTop = 12 + PictureHeight + 14;
        UiKit.Label(go.Transform, row.Name + "Title", "", new Vector2(22 + 130, textTop + 20), new Vector2(260, 36), 28, "bold", TextAlign.Left)
            .Keyed(row.TitleKey).ShrinkToFit = true;
        var hint = UiKit.Label(go.Transform, row.Name + "Hint", "", new Vector2(22 + 130, textTop + 54), new Vector2(260, 28), 19,
            align: TextAlign.Left, color: UiKit.Palette.TextMuted).Keyed(row.HintKey);
        hint.ShrinkToFit = true;

        var mark = UiKit.Node(go.Transform, row.Name + "Go", new Vector2(-40, textTop + 36), new Vector2(52, 52), UiAnchor.TopRight);
        UiKit.Sprite(mark, "circle", accent);
        UiKit.Sprite(UiKit.Fill(mark.Transform, row.Name + "GoIcon", 14), "arrow_right", Color.White).PreserveAspect = true;

        var button = go.AddComponent<UiButton>();
        button.TargetGraphic = face;
        button.OnClick.Add(onClick);
        return button;
    }

    /// <summary>The dark veil over a locked card, a padlock on its picture and a padlock in place of its "go" mark.</summary>
    static GameObject LockImage(Transform card, string name)
    {
        var go = UiKit.Fill(card, name);
        UiKit.Sprite(go, "rounded", new Color(0.03f, 0.05f, 0.08f, 0.5f));
        // At y = 12 + 150 + 50 = 212 and 40 px from the right edge this has the place and size of
        // the card's "go" mark (176 + 36), and so hides it. Move one and the other must follow.
        var corner = UiKit.Node(go.Transform, name + "Mark", new Vector2(-40, 12 + PictureHeight + 50), new Vector2(52, 52), UiAnchor.TopRight);
        UiKit.Sprite(corner, "circle", UiKit.Palette.Secondary);
        UiKit.Sprite(UiKit.Fill(corner.Transform, name + "MarkIcon", 14), "lock", Color.White).PreserveAspect = true;
        // Centred 26 px above the picture's middle to leave room for the video button: the badge
        // covers y 29 to 93 and the button 99 to 153.
        var badge = UiKit.Node(go.Transform, name + "Badge", new Vector2(CardSize.X / 2, 12 + PictureHeight / 2 - 26), new Vector2(64, 64));
        UiKit.Sprite(badge, "circle", UiKit.Palette.Secondary);
        UiKit.Sprite(UiKit.Fill(badge.Transform, name + "Icon", 16), "lock", Color.White).PreserveAspect = true;
        return go;
    }

    /// <summary>"Watch to unlock" with a play mark, over the lower part of a locked card's picture.</summary>
    static UiButton WatchButton(Transform card, string name, Action onClick)
    {
        // A button of its own inside the card, so it can be pressed while the card itself is not
        // interactable.
        var b = UiKit.PrimaryButton(card, name, "", new Vector2(CardSize.X / 2, 12 + PictureHeight - 36), new Vector2(250, 54), onClick)
            .Keyed(MenuTexts.Unlock);
        var icon = UiKit.Node(b.Transform, name + "Icon", new Vector2(28, 0), new Vector2(26, 26), UiAnchor.Left);
        UiKit.Sprite(icon, "play", Color.White).PreserveAspect = true;
        var caption = b.GetComponentInChildren<UiLabel>();
        // The left padding pushes the caption away from the play mark at the button's left end.
        if (caption is not null) caption.Padding = new Vector4(36, 0, 0, 0);
        return b;
    }
}
