using System.Numerics;
using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.UI;

/// <summary>
/// A named picture inside the atlas: its source rectangle, its nine-slice border in texels (0 = none), and whether the
/// nine-slice's centre is empty (an outline), so that drawing may leave it out.
/// </summary>
public readonly record struct UiSpriteInfo(string Name, RectF Source, float Border, bool Hollow = false);

/// <summary>
/// The toolkit's sprite atlas, drawn in code at start-up from signed-distance shapes (anti-aliased): rounded panel,
/// button and outline nine-slices, a soft shadow, a gradient, circles and the icons the screens use. Icons are white
/// so that widgets tint them; the coin keeps its gold. The atlas is immutable and shared by every runtime.
/// </summary>
public sealed class UiAtlas
{
    const int Cell = 96, Columns = 10;
    /// <summary>
    /// One thread runs the constructor while others wait for its result. An exception thrown there,
    /// such as the full-atlas one, is kept and thrown again at each later access.
    /// </summary>
    static readonly Lazy<UiAtlas> SharedAtlas = new(() => new UiAtlas(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Filled only during construction. Names match by exact case, so Get("Play") returns the white
    /// pixel, not the play icon.
    /// </summary>
    readonly Dictionary<string, UiSpriteInfo> _sprites = new(StringComparer.Ordinal);
    int _next;

    /// <summary>The one atlas.</summary>
    public static UiAtlas Shared => SharedAtlas.Value;

    static int _aheadStarted;

    /// <summary>
    /// Starts drawing the atlas on a worker thread (once per process), so that a window opening meanwhile does not
    /// wait for it: the first frame's widgets then find it made, or wait only for what is left.
    /// </summary>
    public static void BuildAhead()
    {
        if (SharedAtlas.IsValueCreated || Interlocked.Exchange(ref _aheadStarted, 1) == 1) return;
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            try { _ = SharedAtlas.Value; }
            catch (Exception) { } // Lazy keeps the failure: the first widget to ask for the atlas reports it
        });
    }

    public Texture Texture { get; }
    /// <summary>
    /// Holds the helper pictures too, such as "white", "shadow" and "gear_d", which IconNames
    /// leaves out.
    /// </summary>
    public IReadOnlyCollection<UiSpriteInfo> Sprites => _sprites.Values;

    /// <summary>Names of the sprites, for galleries and checks.</summary>
    public static readonly string[] IconNames =
    [
        "lock", "play", "coin", "star", "arrow_left", "arrow_right", "arrow_up", "arrow_down", "pedal_gas", "pedal_brake",
        "steering_wheel", "gear", "check", "close", "pause", "home", "retry", "sound_on", "sound_off", "cart",
        "camera",
    ];

    UiAtlas()
    {
        // Must come first, because NextCell reads the texture's height. The size is 960 × 384
        // texels, which gives 40 cells.
        Texture = new Texture(Columns * Cell, 4 * Cell, "ui-atlas");
        // The white pixel: an 8 × 8 block sampled at its centre, so filtering never reaches a neighbour.
        int wx = 0, wy = 0;
        NextCell(out wx, out wy);
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) Texture.SetPixel(wx + x, wy + y, Color.White);
        // The source is the 2 × 2 texels at offset 3, leaving three white texels on every side.
        // Get falls back on this entry, so it has to exist.
        _sprites["white"] = new UiSpriteInfo("white", new RectF(wx + 3, wy + 3, 2, 2), 0);

        // The border must hold the whole corner: the box starts 2 texels into the cell and its
        // radius is 30, so the curve ends at 32, inside the border of 34.
        AddShape("rounded", 34, p => RoundBox(p, new(48, 48), new(46, 46), 30));
        AddShape("rounded_small", 18, p => RoundBox(p, new(48, 48), new(46, 46), 14));
        // The absolute value turns the filled box into a band along its edge, 4 texels to either
        // side. The band ends 10 texels into the cell, so the centre inside the border stays empty
        // and the sprite is recorded as hollow.
        AddShape("outline", 34, p => MathF.Abs(RoundBox(p, new(48, 48), new(42, 42), 26)) - 4);
        AddShadow("shadow", 40);
        AddGradient("gradient");
        AddShape("circle", 0, p => Circle(p, new(48, 48), 46));
        AddShape("ring", 0, p => MathF.Abs(Circle(p, new(48, 48), 40)) - 6);

        AddShape("lock", 0, Lock);
        // Subtracting from a distance grows the shape by that many texels and rounds its outer
        // corners.
        AddShape("play", 0, p => Polygon(p, [new(36, 24), new(36, 72), new(74, 48)]) - 4);
        AddCoin();
        AddShape("star", 0, p => Star(p, new(48, 50), 42, 18) - 2);
        AddShape("arrow_left", 0, p => Polyline(p, [new(58, 20), new(32, 48), new(58, 76)], 13));
        AddShape("arrow_right", 0, p => Polyline(p, [new(38, 20), new(64, 48), new(38, 76)], 13));
        AddShape("arrow_up", 0, p => Polyline(p, [new(20, 58), new(48, 32), new(76, 58)], 13));
        AddShape("arrow_down", 0, p => Polyline(p, [new(20, 38), new(48, 64), new(76, 38)], 13));
        AddShape("pedal_gas", 0, p => Grooved(RoundBox(p, new(48, 48), new(20, 42), 8), p, 22, 74, 10));
        AddShape("pedal_brake", 0, p => Grooved(RoundBox(p, new(48, 52), new(36, 30), 8), p, 32, 72, 10));
        AddShape("steering_wheel", 0, Wheel);
        AddShape("gear", 0, Gear);
        AddShape("check", 0, p => Polyline(p, [new(20, 50), new(40, 70), new(78, 28)], 13));
        AddShape("close", 0, p => MathF.Min(Segment(p, new(24, 24), new(72, 72)) - 6.5f, Segment(p, new(72, 24), new(24, 72)) - 6.5f));
        AddShape("pause", 0, p => MathF.Min(RoundBox(p, new(34, 48), new(9, 30), 4), RoundBox(p, new(62, 48), new(9, 30), 4)));
        AddShape("home", 0, p => MathF.Max(Polygon(p, [new(48, 14), new(84, 46), new(76, 46), new(76, 82), new(20, 82), new(20, 46), new(12, 46)]) - 2,
            -RoundBox(p, new(48, 70), new(9, 13), 2)));
        AddShape("retry", 0, Retry);
        AddShape("sound_on", 0, p => MathF.Min(Speaker(p), MathF.Min(Arc(p, new(46, 48), 18, 5), Arc(p, new(46, 48), 32, 5))));
        AddShape("sound_off", 0, p => MathF.Min(Speaker(p), MathF.Min(Segment(p, new(62, 36), new(84, 60)) - 5, Segment(p, new(84, 36), new(62, 60)) - 5)));
        AddShape("cart", 0, p => MathF.Min(MathF.Min(Polyline(p, [new(10, 22), new(22, 22), new(32, 62), new(76, 62)], 7),
            Polygon(p, [new(26, 30), new(86, 30), new(78, 54), new(31, 54)])), MathF.Min(Circle(p, new(38, 76), 7), Circle(p, new(70, 76), 7))));
        AddShape("camera", 0, CameraIcon);
        // Pressed pedals: pushed down a little, with a ring round them so the press reads at a glance.
        AddShape("pedal_gas_down", 0, p => MathF.Min(Grooved(RoundBox(p, new(48, 53), new(18, 37), 8), p, 28, 76, 10),
            MathF.Abs(RoundBox(p, new(48, 48), new(30, 45), 12)) - 2.5f));
        // The foot stays at y 82 while the top drops from 22 to 30. The ring reaches 45 + 2.5 =
        // 47.5 texels from the centre, just within the half cell of 48; a wider one would be cut
        // off.
        AddShape("pedal_brake_down", 0, p => MathF.Min(Grooved(RoundBox(p, new(48, 56), new(33, 26), 8), p, 38, 74, 10),
            MathF.Abs(RoundBox(p, new(48, 52), new(45, 38), 12)) - 2.5f));
        // The gear lever's two positions as letters in a ring: drive and reverse.
        AddShape("gear_d", 0, p => MathF.Min(GearRing(p), LetterD(p)));
        AddShape("gear_r", 0, p => MathF.Min(GearRing(p), LetterR(p)));
        Texture.MarkChanged();
    }

    /// <summary>
    /// On a miss the info is the default value, with a null name and an empty source, unlike Get,
    /// which falls back to the white pixel.
    /// </summary>
    public bool TryGet(string name, out UiSpriteInfo info) => _sprites.TryGetValue(name, out info);

    /// <summary>The sprite of that name, or the white pixel for an unknown name.</summary>
    public UiSpriteInfo Get(string name) => _sprites.TryGetValue(name, out var s) ? s : _sprites["white"];

    // ---- building ----

    void NextCell(out int x, out int y)
    {
        int i = _next++;
        // Stops a picture from being placed below the last row. The row count comes from the
        // texture's height, so enlarging the texture is enough to make room.
        if (i >= Columns * (Texture.Height / Cell)) throw new InvalidOperationException("The UI atlas is full: make it taller.");
        // Cells fill left to right, then downwards: index 12 gives x 192, y 96.
        x = i % Columns * Cell;
        y = i / Columns * Cell;
    }

    void AddShape(string name, float border, Func<Vector2, float> sdf, Color? color = null)
    {
        NextCell(out int cx, out int cy);
        var c = color ?? Color.White;
        for (int y = 0; y < Cell; y++)
            for (int x = 0; x < Cell; x++)
            {
                // Samples at the texel's centre and fades over one texel across the edge: distance
                // -0.5 or less gives 1, 0 gives 0.5, and 0.5 or more gives 0.
                float a = Math.Clamp(0.5f - sdf(new Vector2(x + 0.5f, y + 0.5f)), 0, 1);
                if (a > 0) Texture.SetPixel(cx + x, cy + y, c.WithAlpha(a * c.A));
            }
        // CentreEmpty reads the texels back, so the entry is made after the drawing loop. A border
        // of 0 skips that scan.
        _sprites[name] = new UiSpriteInfo(name, new RectF(cx, cy, Cell, Cell), border, border > 0 && CentreEmpty(cx, cy, (int)border));
    }

    /// <summary>Whether every texel inside a cell's nine-slice border is fully transparent.</summary>
    bool CentreEmpty(int cx, int cy, int border)
    {
        for (int y = cy + border; y < cy + Cell - border; y++)
            for (int x = cx + border; x < cx + Cell - border; x++)
                if (Texture.GetPixel(x, y).A > 0) return false;
        return true;
    }

    void AddShadow(string name, float border)
    {
        NextCell(out int cx, out int cy);
        for (int y = 0; y < Cell; y++)
            for (int x = 0; x < Cell; x++)
            {
                float d = RoundBox(new Vector2(x + 0.5f, y + 0.5f), new(48, 48), new(30, 30), 18);
                // Full strength up to 8 texels inside the box, nothing from 16 outside it. The box
                // starts at 18, so the fade ends 2 texels short of the cell's edge. Squaring
                // softens the falloff: on the box's edge a is 2/3, giving an alpha of about 0.24.
                float a = 1 - Math.Clamp((d + 8) / 24f, 0, 1);
                Texture.SetPixel(cx + x, cy + y, Color.Black.WithAlpha(a * a * 0.55f));
            }
        _sprites[name] = new UiSpriteInfo(name, new RectF(cx, cy, Cell, Cell), border);
    }

    void AddGradient(string name)
    {
        NextCell(out int cx, out int cy);
        for (int y = 0; y < Cell; y++)
            for (int x = 0; x < Cell; x++) Texture.SetPixel(cx + x, cy + y, Color.White.WithAlpha(1 - y / (Cell - 1f)));
        // The source leaves out 8 columns on each side, so filtering at its left and right edges
        // stays on this gradient. Alpha runs from 1 in the top row to 0 in the bottom one.
        _sprites[name] = new UiSpriteInfo(name, new RectF(cx + 8, cy, Cell - 16, Cell), 0);
    }

    /// <summary>
    /// Writes its own texels because AddShape paints a single colour. The rim, face and star are
    /// blended by coverage into one opaque colour, and only the outer circle sets the alpha.
    /// </summary>
    void AddCoin()
    {
        NextCell(out int cx, out int cy);
        var rim = Color.FromHex("#C98A12");
        var face = Color.FromHex("#FFC83D");
        var shine = Color.FromHex("#FFE7A0");
        for (int y = 0; y < Cell; y++)
            for (int x = 0; x < Cell; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float outer = Math.Clamp(0.5f - Circle(p, new(48, 48), 42), 0, 1);
                if (outer <= 0) continue;
                float inner = Math.Clamp(0.5f - Circle(p, new(48, 48), 33), 0, 1);
                float mark = Math.Clamp(0.5f - (Star(p, new(48, 49), 20, 8.5f) - 1), 0, 1);
                var c = Color.Lerp(rim, face, inner);
                c = Color.Lerp(c, shine, mark * 0.9f);
                Texture.SetPixel(cx + x, cy + y, c.WithAlpha(outer));
            }
        _sprites["coin"] = new UiSpriteInfo("coin", new RectF(cx, cy, Cell, Cell), 0);
    }

    // ---- shapes (signed distances in texels: negative inside) ----

    static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// Measures from the box shrunk by r, then takes r off again, which rounds the corners. With
    /// half 46 and r 30, the point (94, 48) gives q = (30, -16) and a distance of 30 - 30 = 0,
    /// right on the edge. Keep r no larger than the smaller half, or the straight sides fall short
    /// of it.
    /// </summary>
    static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        // The clamp keeps the nearest point between the two ends, which gives strokes round caps.
        // The ends must differ, or this divides zero by zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length();
    }

    /// <summary>
    /// Takes the full stroke width, whereas callers of Segment subtract half of it themselves.
    /// </summary>
    static float Polyline(Vector2 p, Vector2[] pts, float thickness)
    {
        float d = float.MaxValue;
        for (int i = 0; i + 1 < pts.Length; i++) d = MathF.Min(d, Segment(p, pts[i], pts[i + 1]));
        return d - thickness / 2;
    }

    /// <summary>
    /// Finds the nearest edge for the size and counts edge crossings for the sign, so the points
    /// may run in either direction; the last joins the first by itself. For the play triangle at
    /// (48, 48), the left edge is nearest at 12 and only the lower slanted edge flips the sign,
    /// giving -12.
    /// </summary>
    static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            // One comparison includes equality and the other does not, so a corner level with p is
            // not counted for both of its edges.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    static float Star(Vector2 p, Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90°, which is up because y grows downwards, and turns 36° per point,
            // alternating tips and notches.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(p, pts);
    }

    static float Arc(Vector2 p, Vector2 c, float r, float halfThickness)
    {
        // The right-hand half of a ring, as a speaker's sound waves.
        float ring = MathF.Abs(Circle(p, c, r)) - halfThickness;
        // Drops what lies left of c.X + 6. For the sound waves that is x 52, clear of the speaker,
        // which ends at 50.
        return MathF.Max(ring, c.X + 6 - p.X);
    }

    static float Speaker(Vector2 p) => Polygon(p, [new(12, 36), new(28, 36), new(48, 18), new(48, 78), new(28, 60), new(12, 60)]) - 2;

    /// <summary>
    /// Cuts level slits centred on x 48 out of a body, with y1 included: 32 to 72 by 10 makes five.
    /// The step must be positive or the loop does not end.
    /// </summary>
    static float Grooved(float body, Vector2 p, float y0, float y1, float step)
    {
        float d = body;
        for (float y = y0; y <= y1; y += step)
            d = MathF.Max(d, -RoundBox(p, new(48, y), new(14, 1.6f), 1.5f));
        return d;
    }

    static float Lock(Vector2 p)
    {
        float body = RoundBox(p, new(48, 62), new(28, 22), 6);
        // Keeps the ring only above y 44; the two posts on the next line carry it down into the
        // body, whose top is at 40.
        float shackle = MathF.Max(MathF.Abs(Circle(p, new(48, 38), 16)) - 4.5f, p.Y - 44);
        shackle = MathF.Min(shackle, MathF.Min(RoundBox(p, new(32, 44), new(4.5f, 6), 1), RoundBox(p, new(64, 44), new(4.5f, 6), 1)));
        float hole = MathF.Min(Circle(p, new(48, 58), 6), RoundBox(p, new(48, 68), new(2.5f, 8), 1));
        return MathF.Max(MathF.Min(body, shackle), -hole);
    }

    static float Wheel(Vector2 p)
    {
        var c = new Vector2(48, 48);
        float rim = MathF.Abs(Circle(p, c, 38)) - 6;
        float hub = Circle(p, c, 11);
        // Each spoke ends about 36 texels from the centre, inside the rim's band of 32 to 44, so
        // no gap shows.
        float spokes = MathF.Min(MathF.Min(Segment(p, c, new(12, 44)), Segment(p, c, new(84, 44))), Segment(p, c, new(48, 84))) - 4.5f;
        return MathF.Min(rim, MathF.Min(hub, spokes));
    }

    static float Gear(Vector2 p)
    {
        var d = p - new Vector2(48, 48);
        float r = d.Length();
        float sector = MathF.PI * 2 / 8;
        float a = MathF.Atan2(d.Y, d.X);
        // Folds the angle into the 45° sector around 0, so one tooth drawn on the x axis appears
        // eight times: 50° becomes 5°.
        a = a - sector * MathF.Round(a / sector);
        var q = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        float tooth = RoundBox(q, new(34, 0), new(9, 7), 2.5f);
        float body = r - 28;
        return MathF.Max(MathF.Min(body, tooth), -(r - 11));
    }

    static float GearRing(Vector2 p) => MathF.Abs(Circle(p, new(48, 48), 42)) - 3.5f;

    static float LetterD(Vector2 p)
    {
        // A stem and a bowl: straight top and bottom strokes that meet a half ring on the right.
        const float h = 5.5f;
        float stem = Segment(p, new(34, 26), new(34, 70)) - h;
        float bars = MathF.Min(Segment(p, new(34, 26), new(46, 26)), Segment(p, new(34, 70), new(46, 70))) - h;
        // The half ring's radius of 22 puts its ends at y 26 and 70, exactly where the bars run.
        // Move the bars and the bowl together.
        float bowl = MathF.Max(MathF.Abs(Circle(p, new(46, 48), 22)) - h, 46 - p.X);
        return MathF.Min(stem, MathF.Min(bars, bowl));
    }

    static float LetterR(Vector2 p)
    {
        // A stem, a bowl on its upper half and a leg from the bowl's foot to the lower right.
        const float h = 5.5f;
        float stem = Segment(p, new(34, 26), new(34, 70)) - h;
        float bars = MathF.Min(Segment(p, new(34, 26), new(48, 26)), Segment(p, new(34, 50), new(48, 50))) - h;
        float bowl = MathF.Max(MathF.Abs(Circle(p, new(48, 38), 12)) - h, 48 - p.X);
        float leg = Segment(p, new(46, 50), new(62, 70)) - h;
        return MathF.Min(MathF.Min(stem, bars), MathF.Min(bowl, leg));
    }

    static float CameraIcon(Vector2 p)
    {
        // A body with the viewfinder's hump on top, a lens ring cut out of it and a small window at the top right.
        float body = MathF.Min(RoundBox(p, new(48, 56), new(38, 24), 9), RoundBox(p, new(38, 31), new(13, 7), 3));
        var lens = new Vector2(48, 57);
        float cut = MathF.Max(body, -Circle(p, lens, 17));
        cut = MathF.Max(cut, -RoundBox(p, new(72, 42), new(5, 3), 1.5f));
        // The lens disc is added after the cuts; joined earlier, the radius 17 hole would remove
        // it. What remains empty is the ring from 10 to 17.
        return MathF.Min(cut, Circle(p, lens, 10));
    }

    static float Retry(Vector2 p)
    {
        var c = new Vector2(48, 50);
        var d = p - c;
        float ring = MathF.Abs(d.Length() - 28) - 6;
        // Leave a gap at the top right, where the arrow head sits.
        float angle = MathF.Atan2(d.Y, d.X);
        // The gap runs from straight up (-90°) to about -26°.
        float gap = angle > -MathF.PI / 2 && angle < -MathF.PI / 7 ? 1 : -1;
        // A distance of at least 6 is far beyond the half texel at which alpha reaches 0, so the
        // ring vanishes here while the arrow head, joined afterwards, still draws.
        if (gap > 0) ring = MathF.Max(ring, 6);
        float head = Polygon(p, [new(50, 8), new(74, 24), new(52, 38)]) - 1.5f;
        return MathF.Min(ring, head);
    }
}
