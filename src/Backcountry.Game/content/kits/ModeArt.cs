using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The little painted scenes of the game modes: a sky, hills and ground, and what the mode is about (a checkpoint
/// gate, a jeep on a winding road, a loaded truck, two cars crashing, mountains with a map pin, a marked parking
/// bay). Built from the atlas's shapes inside a clipped frame, so they stay sharp at any window size. Each mode has
/// its accent colour, which its cards and its level screen share.
/// </summary>
public static class ModeArt
{
    /// <summary>The design height the scenes are drawn for; a frame of another height scales them.</summary>
    const float DesignHeight = 160;

    public static Color Accent(int mode) => mode switch
    {
        GameMode.Checkpoint => Color.FromHex("#EF5350"),
        GameMode.Free => Color.FromHex("#3CC47C"),
        GameMode.Transport => Color.FromHex("#F5A623"),
        GameMode.Derby => Color.FromHex("#A673F5"),
        GameMode.FreeDriveMap => Color.FromHex("#27B5C9"),
        GameMode.Parking => Color.FromHex("#3E8EF2"),
        _ => UiKit.Palette.Primary,
    };

    /// <summary>Paints mode <paramref name="mode"/>'s scene into a new clipped frame named <paramref name="name"/>.</summary>
    public static GameObject Picture(Transform parent, string name, int mode, Vector2 center, Vector2 size, UiAnchor anchor = UiAnchor.TopLeft)
    {
        var frame = UiKit.Node(parent, name, center, size, anchor);
        frame.AddComponent<UiPanel>().ClipChildren = true;
        var p = new Painter(frame.Transform, size);
        switch (mode)
        {
            case GameMode.Checkpoint: Checkpoint(p); break;
            case GameMode.Free: FreeRoam(p); break;
            case GameMode.Transport: Transport(p); break;
            case GameMode.Derby: Derby(p); break;
            case GameMode.FreeDriveMap: Mountains(p); break;
            case GameMode.Parking: Parking(p); break;
        }
        return frame;
    }

    // ---- the scenes; coordinates are design pixels from the frame's centre, y down ----

    static void Checkpoint(Painter p)
    {
        p.Sky("#6EC3F4", "#D9F1FF");
        p.Sun(-118, -46, "#FFE27A");
        p.Hill(-150, 90, 150, "#5DAA4A");
        p.Hill(150, 100, 170, "#4C9A3E");
        p.Ground(36, "#7BBF55");
        p.Road(0, 52, 420, 34, "#4A4F57");
        // The gate: two poles, a banner in the mode's red and a chequered band.
        p.Rect(-78, 2, 8, 96, "#F4F4F4");
        p.Rect(78, 2, 8, 96, "#F4F4F4");
        p.Round(0, -44, 176, 30, "#EF5350");
        for (int i = 0; i < 10; i++)
        {
            p.Rect(-72 + i * 16, -24, 8, 8, i % 2 == 0 ? "#FFFFFF" : "#1E232B");
            p.Rect(-64 + i * 16, -16, 8, 8, i % 2 == 0 ? "#FFFFFF" : "#1E232B");
        }
        p.Car(-6, 40, 1.0f, "#F28C28", faceLeft: false);
        // A stopwatch in the corner: the race is against the clock.
        p.Circle(122, -50, 44, "#FFFFFF");
        p.Sprite("ring", 122, -50, 42, 42, "#EF5350");
        p.Rect(122, -57, 4, 15, "#1E232B");
        p.Rect(128, -50, 12, 4, "#1E232B");
    }

    static void FreeRoam(Painter p)
    {
        p.Sky("#8FD3F0", "#F3FBFF");
        p.Sun(110, -46, "#FFE27A");
        p.Hill(-120, 84, 160, "#6DBB52");
        p.Hill(90, 110, 200, "#5AA845");
        p.Ground(40, "#86C45D");
        // A road winding into the distance.
        p.Road(0, 62, 440, 26, "#8A6B4A");
        p.Road(0, 62, 440, 4, "#A4876A");
        for (int i = 0; i < 4; i++) p.Tree(-160 + i * 26, 10 + (i % 2) * 8, 0.8f + (i % 2) * 0.25f);
        p.Tree(160, 34, 1.1f);
        p.Car(-10, 50, 1.05f, "#3CC47C", faceLeft: false);
        // The fuel can the mode is about.
        p.Round(-130, 52, 22, 28, "#E5484D");
        p.Rect(-126, 36, 8, 6, "#B53A3E");
    }

    static void Transport(Painter p)
    {
        p.Sky("#F7C873", "#FFEFD1");
        p.Sun(-116, -44, "#FFF3C4");
        p.Hill(-60, 96, 180, "#C9A36A");
        p.Hill(150, 90, 150, "#B88E55");
        p.Ground(42, "#D7B47A");
        p.Road(0, 58, 420, 30, "#6B5A48");
        // The truck: a flatbed with stacked crates, cab to the right.
        p.Round(-30, 36, 170, 14, "#394350");
        p.Round(70, 16, 56, 54, "#F5A623");
        p.Round(80, 4, 28, 20, "#BDE6F7");
        for (int i = 0; i < 3; i++) p.Round(-92 + i * 40, 12, 36, 32, i == 1 ? "#B9834C" : "#A0703F");
        p.Round(-72, -20, 36, 32, "#B9834C");
        p.Round(-32, -20, 36, 32, "#A0703F");
        p.Wheel(-90, 48, 1.0f);
        p.Wheel(-50, 48, 1.0f);
        p.Wheel(72, 48, 1.0f);
        p.Sprite("arrow_right", 124, -44, 36, 36, "#FFFFFF");
    }

    static void Derby(Painter p)
    {
        p.Sky("#3B2A5A", "#7B5AA6");
        // Arena floodlights and a dusty floor.
        p.Circle(-128, -56, 18, "#FFF6C8");
        p.Circle(128, -56, 18, "#FFF6C8");
        p.Rect(-128, -10, 4, 80, "#2A2140");
        p.Rect(128, -10, 4, 80, "#2A2140");
        p.Ground(30, "#A08466");
        p.Rect(0, 28, 500, 6, "#E5484D");
        p.Car(-56, 48, 1.05f, "#A673F5", faceLeft: false);
        p.Car(56, 48, 1.05f, "#E5484D", faceLeft: true);
        // The crash between them.
        p.Sprite("star", 0, 10, 70, 70, "#FFC83D");
        p.Sprite("star", 0, 12, 40, 40, "#FFF3C4");
        p.Sprite("star", -30, -22, 16, 16, "#FFC83D", 20);
        p.Sprite("star", 32, -18, 12, 12, "#FFC83D", -15);
    }

    static void Mountains(Painter p)
    {
        p.Sky("#5BB8D6", "#E2F6FB");
        p.Sun(-120, -48, "#FFE27A");
        p.Peak(-60, 46, 1.3f, "#6F8AA0");
        p.Peak(50, 46, 1.05f, "#7E98AC");
        p.Peak(140, 46, 0.8f, "#6A8598");
        p.Ground(44, "#6DBB52");
        for (int i = 0; i < 6; i++) p.Tree(-170 + i * 30, 44 + (i % 2) * 6, 0.7f);
        // Dotted track up to the pin.
        for (int i = 0; i < 6; i++) p.Circle(-30 + i * 22, 66 - i * 7, 7, "#FFFFFF");
        p.Triangle(104, 14, 30, 26, "#27B5C9", up: false);
        p.Circle(104, -4, 36, "#27B5C9");
        p.Circle(104, -4, 14, "#FFFFFF");
    }

    static void Parking(Painter p)
    {
        p.Sky("#8EC5F5", "#E6F2FF");
        p.Hill(-130, 80, 140, "#78A95E");
        p.Ground(10, "#5C636D");
        // Bays marked on the tarmac; the middle one is the target, outlined in the mode's blue.
        p.Rect(30, 50, 54, 60, "#3E8EF2", 0.35f);
        for (int i = 0; i < 5; i++) p.Rect(-150 + i * 60, 50, 5, 60, "#F4F4F4");
        p.Rect(-30, 80, 245, 5, "#F4F4F4");
        p.Car(-60, 66, 0.62f, "#9AA4B2", faceLeft: false);
        p.Car(30, 66, 0.62f, "#3E8EF2", faceLeft: true);
        p.Sprite("arrow_down", 30, 0, 30, 30, "#FFFFFF");
        // The parking sign.
        p.Rect(118, 0, 5, 80, "#D0D4DA");
        p.Round(118, -40, 44, 44, "#3E8EF2");
        p.Label("P", 118, -40, 34, "#FFFFFF").Keyed(LevelTexts.ParkingSign);
    }

    /// <summary>Places shapes in design pixels scaled to the frame.</summary>
    readonly struct Painter(Transform frame, Vector2 size)
    {
        readonly float _k = size.Y / DesignHeight;

        public void Sky(string top, string bottom)
        {
            var sky = UiKit.Fill(frame, "Sky");
            UiKit.Sprite(sky, "white", Color.FromHex(top));
            // The gradient fades down from opaque, so a rotated one lays the light colour along the horizon.
            var glow = UiKit.Fill(sky.Transform, "Haze");
            UiRect.Of(glow).RotationDegrees = 180;
            UiKit.Sprite(glow, "gradient", Color.FromHex(bottom));
        }

        public void Sun(float x, float y, string color)
        {
            Sprite("circle", x, y, 64, 64, color, 0, 0.35f);
            Sprite("circle", x, y, 40, 40, color);
        }

        public void Hill(float x, float y, float diameter, string color) => Sprite("circle", x, y, diameter * 1.6f, diameter, color);

        public void Peak(float x, float baseY, float scale, string color)
        {
            // The cap is the top third of the same triangle, so it lines up with the slopes.
            float height = 90 * scale, width = 150 * scale;
            Triangle(x, baseY - height / 2, width, height, color);
            Triangle(x, baseY - height * 5 / 6 + 7 * scale, width / 3, height / 3, "#FFFFFF");
        }

        public void Ground(float top, string color)
        {
            var g = UiKit.Node(frame, "Ground", new Vector2(size.X / 2, size.Y / 2 + (top + DesignHeight) / 2 * _k),
                new Vector2(size.X, (DesignHeight - top) * _k + 2));
            UiKit.Sprite(g, "white", Color.FromHex(color));
        }

        public void Road(float x, float y, float length, float width, string color, float rotation = 0) =>
            Sprite("rounded_small", x, y, length, width, color, rotation);

        public void Tree(float x, float baseY, float scale)
        {
            Rect(x, baseY - 6 * scale, 5 * scale, 14 * scale, "#6B4A2E");
            Triangle(x, baseY - 28 * scale, 26 * scale, 34 * scale, "#2F7D3A");
        }

        public void Car(float x, float y, float scale, string color, bool faceLeft)
        {
            float f = faceLeft ? -1 : 1;
            Round(x - 4 * f * scale, y - 22 * scale, 48 * scale, 24 * scale, color);
            Round(x + 2 * f * scale, y - 22 * scale, 30 * scale, 14 * scale, "#BDE6F7");
            Round(x, y - 8 * scale, 86 * scale, 24 * scale, color);
            Rect(x + 38 * f * scale, y - 10 * scale, 6 * scale, 6 * scale, "#FFF3C4");
            Wheel(x - 26 * scale, y + 4 * scale, scale);
            Wheel(x + 26 * scale, y + 4 * scale, scale);
        }

        public void Wheel(float x, float y, float scale)
        {
            Circle(x, y, 24 * scale, "#1E232B");
            Circle(x, y, 10 * scale, "#AEB6C2");
        }

        /// <summary>A triangle centred at (x, y) pointing up or down, from the atlas's play icon turned a quarter.</summary>
        public void Triangle(float x, float y, float baseWidth, float height, string color, bool up = true)
        {
            // The icon's triangle fills 0.48 of its cell from base to tip and 0.58 across, its centre 0.07 towards the tip.
            float w = height / 0.48f, h = baseWidth / 0.58f;
            Sprite("play", x, y + (up ? 0.07f : -0.07f) * w, w, h, color, up ? -90 : 90);
        }

        public void Circle(float x, float y, float diameter, string color) => Sprite("circle", x, y, diameter, diameter, color);

        public void Rect(float x, float y, float w, float h, string color, float alpha = 1) => Sprite("white", x, y, w, h, color, 0, alpha);

        public void Round(float x, float y, float w, float h, string color) => Sprite("rounded_small", x, y, w, h, color);

        public UiLabel Label(string text, float x, float y, float fontSize, string color) =>
            UiKit.Label(frame, "Text", text, At(x, y), new Vector2(fontSize * 1.4f, fontSize * 1.3f) * _k, fontSize * _k, "display",
                color: Color.FromHex(color));

        public void Sprite(string sprite, float x, float y, float w, float h, string color, float rotation = 0, float alpha = 1)
        {
            var go = UiKit.Node(frame, sprite, At(x, y), new Vector2(w, h) * _k);
            var rect = UiRect.Of(go);
            rect.RotationDegrees = rotation;
            var s = UiKit.Sprite(go, sprite, Color.FromHex(color).WithAlpha(alpha));
            s.BorderScale = 0.4f * _k * MathF.Min(1, MathF.Min(w, h) / 40);
        }

        Vector2 At(float x, float y) => size / 2 + new Vector2(x, y) * _k;
    }
}
