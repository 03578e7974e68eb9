using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Loading;
using Backcountry.Game.Menuflow;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Scenes;

/// <summary>
/// The four level screens of the menu flow, one family: on the left the mode's painted scene with its name, the
/// selected level and Play, with the free-cash button below; on the right one tile per level of the mode's table
/// (<see cref="MenuLevelSource.CountOf"/>), five to a row, each with its number, a lock over the levels not yet open, a
/// check on the finished ones and a ring on the selected one. The screens differ in their component, title, picture,
/// accent colour and number of levels.
/// </summary>
public static class LevelScreensScene
{
    /// <summary>Tiles per row of the level grid.</summary>
    public const int Columns = 5;

    /// <summary>Rows shown at the tiles' full size; more rows shrink the tiles to fit the panel.</summary>
    public const int FullSizeRows = 2;

    /// <summary>The most levels a screen shows (four rows of half-size tiles); a mode with more fails to build its screen.</summary>
    public const int MaxLevels = 4 * Columns;

    /// <summary>A member of the family: its scene, its screen component, its title and its mode's picture and colour.</summary>
    public sealed record Member(string Scene, Func<GameObject, LevelSelectScreen> AddScreen, string TitleKey, int Mode, string NameKey, string HintKey);

    [ImmutableCache]
    public static readonly Member[] Members =
    [
        new(MenuScenes.CheckpointLevels, go => go.AddComponent<CheckpointsLvlslctn>(), SelectionTexts.CheckpointLevels,
            GameMode.Checkpoint, MenuTexts.Checkpoint, MenuTexts.CheckpointHint),
        new(MenuScenes.TransportLevels, go => go.AddComponent<TranspotatnLvlSlct>(), SelectionTexts.TransportLevels,
            GameMode.Transport, MenuTexts.Transport, MenuTexts.TransportHint),
        new(MenuScenes.DerbyLevels, go => go.AddComponent<DestrctnLvlsSlct>(), SelectionTexts.DerbyLevels,
            GameMode.Derby, MenuTexts.Derby, MenuTexts.DerbyHint),
        new(MenuScenes.ParkingLevels, go => go.AddComponent<ParkModeLvlslctn>(), SelectionTexts.ParkingLevels,
            GameMode.Parking, MenuTexts.Parking, MenuTexts.ParkingHint),
    ];

    /// <summary>A level tile's size at full scale.</summary>
    public static readonly Vector2 TileSize = new(132, 176);

    public static IReadOnlyList<string> Register(SceneManager scenes) => scenes.RegisterFamily(Members, m => m.Scene, Build);

    public static void Build(Scene scene, Member member)
    {
        var accent = ModeArt.Accent(member.Mode);
        // Each mode's screen has its own corner of the valley, with the player's chosen vehicle in it.
        int vehicle = Kits.Vehicles.MenuVehicles.Clamp(Shared.PrefKeys.SelectedVehicle.Read(scene.Runtime.Prefs));
        var canvas = MenuKit.Screen(scene, member.TitleKey, backdropSeed: 10 + member.Mode, backdropVehicle: vehicle);
        var screen = member.AddScreen(UiKit.Fill(canvas, "LevelScreen"));
        MenuKit.Back(canvas, "Back", screen.Back);
        BackKey.Bind(scene.Create(nameof(BackKey)), "Back");
        screen.CashbtnTxt = MenuKit.Cash(canvas, "CashbtnTxt");

        ModePanel(canvas, member, screen, accent);
        LevelGrid(canvas, screen, accent, MenuLevelSource.CountOf(member.Mode), member.Scene);

        screen.Loading = MenuKit.Loading(canvas);
    }

    /// <summary>The left column: picture, the mode's name and hint, the selected level, Play and the free-cash button.</summary>
    static void ModePanel(Transform canvas, Member member, LevelSelectScreen screen, Color accent)
    {
        var panel = UiKit.Panel(canvas, "ModePanel", new Vector2(232, 414), new Vector2(384, 540)).Transform;
        ModeArt.Picture(panel, "ModePicture", member.Mode, new Vector2(192, 12 + 95), new Vector2(360, 190));
        UiKit.Sprite(UiKit.Node(panel, "ModeStripe", new Vector2(192, 12 + 190 + 2), new Vector2(360, 4)), "white", accent);
        UiKit.Label(panel, "ModeName", "", new Vector2(192, 238), new Vector2(340, 38), 30, "bold").Keyed(member.NameKey).ShrinkToFit = true;
        UiKit.Label(panel, "ModeHint", "", new Vector2(192, 272), new Vector2(340, 28), 20, color: UiKit.Palette.TextMuted)
            .Keyed(member.HintKey).ShrinkToFit = true;

        var selected = UiKit.Label(panel, "SelectedTxt", "", new Vector2(192, 326), new Vector2(340, 40), 28, "bold", color: accent);
        selected.ShrinkToFit = true;
        screen.SelectedTxt = selected;

        var play = UiKit.PrimaryButton(panel, "Playbtn", "", new Vector2(192, 398), new Vector2(300, 80), screen.Play).Keyed(MenuTexts.Ready).First();
        var icon = UiKit.Node(play.Transform, "PlayIcon", new Vector2(36, 0), new Vector2(34, 34), UiAnchor.Left);
        UiKit.Sprite(icon, "play", Color.White).PreserveAspect = true;
        var caption = play.GetComponentInChildren<UiLabel>();
        if (caption is not null) caption.Padding = new Vector4(40, 0, 0, 0);
        screen.Playbtn = play.GameObject;

        MenuKit.RewardVideo(panel, "RewardVideo", new Vector2(192, 490), screen.RewardVideo, UiAnchor.TopLeft);
    }

    /// <summary>The right panel: "Choose a level" and one tile per level of the mode, placed by <see cref="GridLayout"/>.</summary>
    static void LevelGrid(Transform canvas, LevelSelectScreen screen, Color accent, int levels, string sceneName)
    {
        if (levels is < 1 or > MaxLevels)
            throw new InvalidOperationException($"{sceneName}: the level screen shows 1 to {MaxLevels} levels, and the mode's table has {levels}");
        var panel = UiKit.Card(canvas, "LevelPanel", "", new Vector2(846, 414), new Vector2(796, 540)).Transform;
        panel.GameObject.GetComponentInChildren<UiLabel>()?.Keyed(MenuTexts.ChooseLevel);

        screen.LockImage = new GameObject?[levels];
        screen.Highlight = new GameObject?[levels];
        screen.Finished = new GameObject?[levels];
        var (centers, scale) = GridLayout(levels);
        for (int i = 0; i < levels; i++)
        {
            int level = i;
            var tile = Tile(panel, i, centers[i], accent, () => screen.onLevelSelect(level), screen);
            if (scale < 1f) tile.Transform.LocalScale = new Vector3(scale, scale, 1);
        }
    }

    /// <summary>
    /// Where the tiles of <paramref name="levels"/> levels sit in the level panel, five to a row, and how far they are
    /// shrunk. Two rows fill the panel at full size (their centres at 196 and 412); more rows share the same band with
    /// smaller tiles. A count the panel cannot show (more than <see cref="MaxLevels"/>) fails rather than hiding levels.
    /// </summary>
    public static (Vector2[] Centers, float Scale) GridLayout(int levels)
    {
        if (levels is < 1 or > MaxLevels) throw new ArgumentOutOfRangeException(nameof(levels), levels, $"the level screen shows 1 to {MaxLevels} levels");
        int rows = (levels + Columns - 1) / Columns;
        var gap = new Vector2(20, 40);
        // The band's height, rows of tiles with gaps between them, is kept: scaled tiles and gaps fill the same height.
        float band = FullSizeRows * (TileSize.Y + gap.Y) - gap.Y;
        float scale = Math.Min(1f, band / (rows * (TileSize.Y + gap.Y) - gap.Y));
        var pitch = (TileSize + gap) * scale;
        var centers = new Vector2[levels];
        for (int i = 0; i < levels; i++)
        {
            int column = i % Columns, row = i / Columns;
            centers[i] = new Vector2(398 + (column - 2) * pitch.X, 304 + (row - (rows - 1) * 0.5f) * pitch.Y);
        }
        return (centers, scale);
    }

    static GameObject Tile(Transform panel, int i, Vector2 center, Color accent, Action onClick, LevelSelectScreen screen)
    {
        string name = "onLevelSelect_" + i;
        var go = UiKit.Node(panel, name, center, TileSize);

        var ring = UiKit.Fill(go.Transform, "Highlight_" + i, -7);
        UiKit.Sprite(ring, "outline", accent).BorderScale = 0.5f;
        ring.SetActive(false);
        screen.Highlight[i] = ring;

        var lip = UiKit.Fill(go.Transform, name + "Lip");
        UiRect.Of(lip).Position = new Vector2(0, 5);
        UiKit.Sprite(lip, "rounded", Color.FromHex("#161C25"));
        var face = UiKit.Sprite(UiKit.Fill(go.Transform, name + "Face"), "rounded", Color.FromHex("#2E3A4B"));
        var band = UiKit.Node(go.Transform, name + "Band", new Vector2(0, -16), new Vector2(TileSize.X - 28, 8), UiAnchor.Bottom);
        UiKit.Sprite(band, "rounded_small", accent).BorderScale = 0.12f;

        UiKit.Label(go.Transform, name + "Caption", "", new Vector2(0, 26), new Vector2(TileSize.X - 16, 26), 18, "bold",
            color: UiKit.Palette.TextMuted, anchor: UiAnchor.Top).Keyed(SelectionTexts.LevelCaption);
        var number = UiKit.Label(go.Transform, name + "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            new Vector2(0, -8), new Vector2(TileSize.X - 16, 70), 60, "display", anchor: UiAnchor.Center);
        number.Outline = UiKit.Palette.TextShadow;

        var done = UiKit.Node(go.Transform, "Finished_" + i, new Vector2(-18, 18), new Vector2(34, 34), UiAnchor.TopRight);
        UiKit.Sprite(done, "circle", UiKit.Palette.Success);
        UiKit.Sprite(UiKit.Fill(done.Transform, "Finished_" + i + "Icon", 7), "check", Color.White).PreserveAspect = true;
        done.SetActive(false);
        screen.Finished[i] = done;

        var lockImage = UiKit.Fill(go.Transform, "LockImage_" + i);
        UiKit.Sprite(lockImage, "rounded", new Color(0.03f, 0.05f, 0.08f, 0.6f));
        var badge = UiKit.Node(lockImage.Transform, "LockImage_" + i + "Badge", new Vector2(0, 44), new Vector2(40, 40), UiAnchor.Center);
        UiKit.Sprite(badge, "circle", UiKit.Palette.Secondary);
        UiKit.Sprite(UiKit.Fill(badge.Transform, "LockImage_" + i + "Icon", 10), "lock", Color.White).PreserveAspect = true;
        screen.LockImage[i] = lockImage;

        var button = go.AddComponent<UiButton>();
        button.TargetGraphic = face;
        button.OnClick.Add(onClick);
        return go;
    }
}
