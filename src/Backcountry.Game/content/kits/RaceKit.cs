using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Missions;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The racecourse maps' own pieces: the start gantry over the start line, distance boards with their numbers, the
/// heads-up display of the running time and the time bands, and the result panel. The finish arch is the course kit's
/// chequered gate.
/// </summary>
public static class RaceKit
{
    public static readonly Color StartGreen = Color.FromHex("#2BB673");

    /// <summary>
    /// The start gantry "StartDedect" at <paramref name="foot"/> across the track facing <paramref name="heading"/>:
    /// two lattice towers, a beam with the start board and its lights, a chequered line on the ground and the start
    /// line's trigger across the opening.
    /// </summary>
    public static StartDedect StartGantry(Scene scene, Transform parent, Vector3 foot, float heading, float width, Color accent)
    {
        var go = scene.Create("StartDedect", parent);
        go.Transform.Position = foot;
        go.Transform.EulerAngles = new Vector3(0, heading, 0);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(width + 4, 5, 2);
        trigger.Center = new Vector3(0, 2.5f, 0);

        var kit = new WorldKit();
        float half = width / 2 + 1.4f, top = 6.6f;
        var steel = Color.FromHex("#3B4450");
        foreach (float side in new[] { -1f, 1f })
        {
            // A tower of four legs with cross braces every metre and a half.
            for (int leg = 0; leg < 4; leg++)
            {
                float lx = side * half + (leg % 2 == 0 ? -0.35f : 0.35f), lz = leg < 2 ? -0.35f : 0.35f;
                kit.Box(new Vector3(lx, top / 2, lz), new Vector3(0.12f, top, 0.12f), 0, steel);
            }
            for (float y = 0.8f; y < top; y += 1.5f)
            {
                kit.Box(new Vector3(side * half, y, -0.35f), new Vector3(0.8f, 0.08f, 0.08f), 0, Color.White);
                kit.Box(new Vector3(side * half, y, 0.35f), new Vector3(0.8f, 0.08f, 0.08f), 0, Color.White);
            }
            kit.Box(new Vector3(side * half, 0.15f, 0), new Vector3(1.4f, 0.3f, 1.4f), 0, CourseKit.Ink);
        }
        // The beam and the start board: the map's colour with a white band, a row of five green lights under it.
        kit.Box(new Vector3(0, top, 0), new Vector3(half * 2 + 1, 0.5f, 0.6f), 0, steel);
        kit.Box(new Vector3(0, top + 1.0f, 0), new Vector3(half * 2 - 1.5f, 1.5f, 0.2f), 0, accent);
        kit.Box(new Vector3(0, top + 1.0f, 0), new Vector3(half * 2 - 3.5f, 0.35f, 0.24f), 0, Color.White);
        for (int k = 0; k < 5; k++) kit.Box(new Vector3((k - 2) * 1.1f, top - 0.55f, 0), new Vector3(0.7f, 0.6f, 0.45f), 0, CourseKit.Ink);
        // The chequered start line across the track.
        int squares = Math.Max(8, (int)(width / 0.75f));
        float sq = width / squares;
        for (int k = 0; k < squares; k++)
            for (int row = 0; row < 2; row++)
                kit.Box(new Vector3(-width / 2 + sq * (k + 0.5f), 0.03f, (row - 0.5f) * sq), new Vector3(sq, 0.04f, sq), 0,
                    (k + row) % 2 == 0 ? Color.White : CourseKit.Ink);
        kit.Build(scene, "GantryFrame", go.Transform);

        var lights = scene.Create("GantryLights", go.Transform);
        var lamp = MeshBuilder.Box(0.5f, 0.4f, 0.08f);
        var lampParts = new List<MeshPart>();
        for (int k = 0; k < 5; k++) lampParts.Add(MeshPart.At(lamp, new Vector3((k - 2) * 1.1f, top - 0.55f, -0.25f), Color.White));
        lights.AddMesh(MeshBuilder.Merge(lampParts, "GantryLamps"), new Material("GantryLamps", StartGreen) { Unlit = true });
        return go.AddComponent<StartDedect>();
    }

    /// <summary>The finish arch "FinishDedect": the course kit's chequered gate, switched on, with the finish line's trigger.</summary>
    public static FinishDedect FinishArch(Scene scene, Transform parent, Vector3 foot, float heading, float width)
    {
        var gate = CourseKit.Gate(scene, parent, "FinishDedect", foot, heading, width + 3, finish: true);
        gate.Tag = "Untagged";
        var line = gate.AddComponent<FinishDedect>();
        gate.SetActive(true);
        return line;
    }

    // ---- distance boards ----

    /// <summary>Which of the seven segments (top, top right, bottom right, bottom, bottom left, top left, middle) each digit lights.</summary>
    [ImmutableCache] static readonly int[] Segments = [0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111];

    /// <summary>
    /// A distance board at <paramref name="foot"/> beside the track, its face towards drivers coming along
    /// <paramref name="heading"/>: a dark board on two posts with <paramref name="metres"/> in white segment digits and a
    /// coloured band.
    /// </summary>
    public static void DistanceBoard(WorldKit kit, Vector3 foot, float heading, int metres, Color band)
    {
        string text = metres.ToString(CultureInfo.InvariantCulture);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathEx.Deg2Rad);
        Vector3 At(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), turn);
        float digit = 0.62f, gap = 0.2f, boardW = text.Length * (digit + gap) + 0.6f, boardY = 2.3f;
        kit.Box(At(-boardW / 2 + 0.2f, boardY / 2, 0), new Vector3(0.12f, boardY + 0.4f, 0.12f), heading, Color.FromHex("#9A9A9A"));
        kit.Box(At(boardW / 2 - 0.2f, boardY / 2, 0), new Vector3(0.12f, boardY + 0.4f, 0.12f), heading, Color.FromHex("#9A9A9A"));
        kit.Box(At(0, boardY, 0), new Vector3(boardW, 1.4f, 0.1f), heading, CourseKit.Ink);
        kit.Box(At(0, boardY + 0.78f, 0), new Vector3(boardW, 0.16f, 0.12f), heading, band);
        float x0 = -(text.Length * (digit + gap) - gap) / 2 + digit / 2;
        for (int c = 0; c < text.Length; c++)
            Digit(kit, At, x0 + c * (digit + gap), boardY, digit, text[c] - '0', heading);
    }

    static void Digit(WorldKit kit, Func<float, float, float, Vector3> at, float cx, float cy, float w, int value, float heading)
    {
        int mask = Segments[Math.Clamp(value, 0, 9)];
        float h = w * 1.6f, t = 0.11f, z = 0.07f;
        // (centre x, centre y, horizontal) per segment, in the digit's own frame.
        (float x, float y, bool across)[] seg =
        [
            (0, h / 2, true), (w / 2, h / 4, false), (w / 2, -h / 4, false), (0, -h / 2, true),
            (-w / 2, -h / 4, false), (-w / 2, h / 4, false), (0, 0, true),
        ];
        for (int s = 0; s < 7; s++)
        {
            if ((mask & (1 << s)) == 0) continue;
            var size = seg[s].across ? new Vector3(w, t, 0.04f) : new Vector3(t, h / 2, 0.04f);
            kit.Box(at(cx + seg[s].x, cy + seg[s].y, z), size, heading, Color.White);
            kit.Box(at(cx + seg[s].x, cy + seg[s].y, -z), size, heading, Color.White);
        }
    }

    // ---- heads-up display ----

    /// <summary>The running time: a pill at the top centre with "TIME" over the big number <c>timeLB</c>, and the start hint under it.</summary>
    public static (UiLabel time, GameObject hint) TimeReadout(Transform hud)
    {
        var pill = UiKit.Node(hud, "TimePanel", new Vector2(0, 66), new Vector2(230, 110), UiAnchor.Top);
        UiKit.Sprite(pill, "rounded", Color.FromHex("#0C1118").WithAlpha(0.78f));
        UiKit.Label(pill.Transform, "TimeCaption", "TIME", new Vector2(0, -34), new Vector2(200, 30), 22, "bold", color: UiKit.Palette.TextMuted,
            anchor: UiAnchor.Center).Keyed(RaceTexts.Time);
        var time = UiKit.Label(pill.Transform, "timeLB", "0", new Vector2(0, 12), new Vector2(210, 72), 64, "display", anchor: UiAnchor.Center);
        time.Outline = UiKit.Palette.TextShadow;
        var hint = UiKit.Node(hud, "StartHint", new Vector2(0, 146), new Vector2(560, 40), UiAnchor.Top);
        UiKit.Sprite(hint, "rounded", Color.FromHex("#0C1118").WithAlpha(0.6f));
        UiKit.Label(hint.Transform, "StartHintText", "", Vector2.Zero, new Vector2(540, 36), 22, anchor: UiAnchor.Center).Keyed(RaceTexts.StartHint);
        hint.AddComponent<StartLineHint>();
        return (time, hint);
    }

    /// <summary>The three time bands at the right side: a heading and a medal and label <c>limitLb01</c>…<c>limitLb03</c> per band.</summary>
    public static UiLabel[] BandsPanel(Transform hud)
    {
        var panel = UiKit.Node(hud, "BandsPanel", new Vector2(-148, 150), new Vector2(260, 196), UiAnchor.TopRight);
        UiKit.Sprite(panel, "rounded", Color.FromHex("#0C1118").WithAlpha(0.72f));
        UiKit.Label(panel.Transform, "BandsHeading", "", new Vector2(0, 26), new Vector2(236, 30), 20, "bold", color: UiKit.Palette.TextMuted,
            anchor: UiAnchor.Top).Keyed(RaceTexts.Bands);
        Color[] medals = [UiKit.Palette.Gold, Color.FromHex("#C9D1DA"), Color.FromHex("#D08A4E")];
        var labels = new UiLabel[3];
        for (int k = 0; k < 3; k++)
        {
            float y = 70 + k * 42;
            var medal = UiKit.Node(panel.Transform, "Medal_" + (k + 1).ToString(CultureInfo.InvariantCulture), new Vector2(34, y), new Vector2(28, 28));
            UiKit.Sprite(medal, "circle", medals[k]);
            UiKit.Sprite(UiKit.Fill(medal.Transform, "MedalStar", 5), "star", CourseKit.Ink.WithAlpha(0.7f)).PreserveAspect = true;
            labels[k] = UiKit.Label(panel.Transform, "limitLb0" + (k + 1).ToString(CultureInfo.InvariantCulture), "", new Vector2(148, y),
                new Vector2(180, 34), 26, "bold", TextAlign.Left);
            labels[k].Outline = UiKit.Palette.TextShadow;
        }
        return labels;
    }

    /// <summary>What <see cref="ResultPanel"/> made.</summary>
    public sealed record ResultParts(GameObject Panel, UiLabel Time, UiLabel Damage, UiLabel Bonus, UiLabel Total, UiLabel SendScore);

    /// <summary>
    /// The result panel <c>successPanel</c> (hidden): the course's name, the run's time, time bonus, damage and total
    /// coins, and the send-score, race-again ("ClickRestart") and garage ("ClickMain") buttons.
    /// </summary>
    public static ResultParts ResultPanel(Transform panels, string titleKey, Action sendScore, Action restart, Action main)
    {
        var go = UiKit.Fill(panels, "successPanel");
        UiRect.Of(go).Depth = 200;
        UiKit.Sprite(go, "white", UiKit.Palette.Shade);
        go.AddComponent<UiHitArea>();
        var card = UiKit.Panel(go.Transform, "successCard", new Vector2(0, 0), new Vector2(600, 560), UiAnchor.Center);
        var t = card.Transform;
        UiKit.Title(t, "successTitle", "FINISH!", new Vector2(0, 56), 56, UiAnchor.Top).Keyed(RaceTexts.Finished);
        UiKit.Label(t, "successCourse", "", new Vector2(0, 112), new Vector2(520, 32), 24, color: UiKit.Palette.TextMuted, anchor: UiAnchor.Top)
            .Keyed(titleKey);

        UiLabel Row(string name, string captionKey, float y, Color color, float size = 30)
        {
            UiKit.Label(t, name + "Caption", "", new Vector2(-120, y), new Vector2(260, 40), 26, "regular", TextAlign.Left,
                UiKit.Palette.TextMuted, UiAnchor.Top).Keyed(captionKey);
            var value = UiKit.Label(t, name, "", new Vector2(130, y), new Vector2(220, 44), size, "bold", TextAlign.Right, color, UiAnchor.Top);
            value.Outline = UiKit.Palette.TextShadow;
            return value;
        }
        var time = Row("successTimeLB", RaceTexts.YourTime, 170, UiKit.Palette.Text);
        var bonus = Row("bonusLB", RaceTexts.Bonus, 220, UiKit.Palette.Success);
        var damage = Row("damageLB", RaceTexts.Damage, 270, UiKit.Palette.Danger);
        HudColorKit.Widget(bonus, Shared.HudRole.Success, 30);
        HudColorKit.Widget(damage, Shared.HudRole.Danger, 30);
        var rule = UiKit.Node(t, "successRule", new Vector2(0, 306), new Vector2(500, 2), UiAnchor.Top);
        UiKit.Sprite(rule, "white", UiKit.Palette.PanelEdge);
        var total = Row("totalLB", RaceTexts.Total, 346, UiKit.Palette.Gold, 40);
        var coin = UiKit.Node(t, "totalCoin", new Vector2(266, 346), new Vector2(34, 34), UiAnchor.Top);
        UiKit.Sprite(coin, "coin", Color.White);

        var send = UiKit.SecondaryButton(t, "SendScore", "", new Vector2(0, 420), new Vector2(300, 56), sendScore, UiAnchor.Top)
            .Keyed(RaceTexts.SendScore);
        var caption = send.GetComponentInChildren<UiLabel>()!;
        caption.GameObject.Name = "sendScoreLB";
        UiKit.SecondaryButton(t, "ClickRestart", "", new Vector2(-130, -52), new Vector2(230, 64), restart, UiAnchor.Bottom).Keyed(RaceTexts.Restart);
        UiKit.PrimaryButton(t, "ClickMain", "", new Vector2(130, -52), new Vector2(230, 64), main, UiAnchor.Bottom).Keyed(RaceTexts.Main).First();
        ReplayKit.ResultButtons(go, restart);
        go.SetActive(false);
        return new ResultParts(go, time, damage, bonus, total, caption);
    }
}

/// <summary>The "cross the start line" hint under the clock: hidden once the start line fires.</summary>
public sealed class StartLineHint : Behaviour
{
    protected override void OnEnable() => StartDedect.OnStartLine += StartDedect__OnStartLine;

    protected override void OnDisable() => StartDedect.OnStartLine -= StartDedect__OnStartLine;

    void StartDedect__OnStartLine() => GameObject.SetActive(false);
}
