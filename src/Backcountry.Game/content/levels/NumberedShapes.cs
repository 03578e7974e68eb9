using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Levels;

public static partial class NumberedLevels
{
    /// <summary>
    /// The kind of country a numbered level's road runs through: how its line winds and how the ground lies round it.
    /// </summary>
    public enum Shape
    {
        /// <summary>Along a ridge, the ground falling away on both sides: wide views.</summary>
        Ridge,
        /// <summary>Beside a lake, across a causeway over one of its arms.</summary>
        Lakeshore,
        /// <summary>Up a hillside in hairpins.</summary>
        Switchbacks,
        /// <summary>A winding track through close trees.</summary>
        Forest,
        /// <summary>On the floor of a canyon between red walls, mesas between its reaches.</summary>
        Canyon,
        /// <summary>Across open high ground among rock outcrops.</summary>
        Plateau,
        /// <summary>Through a river at a shallow ford on every reach.</summary>
        RiverFord,
        /// <summary>Lanes between fenced fields, stepping round them.</summary>
        FarmLanes,
    }

    /// <summary>The landscapes each shape is seen in, as indices into <see cref="Biomes"/>, taken in turn.</summary>
    [ImmutableCache] static readonly int[][] ShapeBiomes =
    [
        [7, 0, 4, 6],  // ridge: highland, meadow, snowfield, autumn hills
        [0, 1, 7, 6],  // lakeshore: meadow, pine forest, highland, autumn hills
        [1, 7, 4, 5],  // switchbacks: pine forest, highland, snowfield, red canyon
        [1, 6, 4, 0],  // forest: pine forest, autumn hills, snowfield, meadow
        [5, 2, 7],     // canyon: red canyon, desert, highland
        [2, 7, 5, 4],  // plateau: desert, highland, red canyon, snowfield
        [0, 6, 1, 7],  // river ford: meadow, autumn hills, pine forest, highland
        [3, 0, 6, 4],  // farm lanes: farmland, meadow, autumn hills, snowfield
    ];

    /// <summary>
    /// Each level's shape and landscape. The shapes step three along per level and one more at each band of ten, so
    /// that no two levels in a row share a shape and all eight come round within any eight levels; the landscape is
    /// the shape's next one, passed over when the level before wore it.
    /// </summary>
    [ImmutableCache] static readonly (Shape Shape, int Biome)[] Looks = BuildLooks();

    static (Shape, int)[] BuildLooks()
    {
        var looks = new (Shape, int)[Count + 1];
        var seen = new int[ShapeBiomes.Length];
        int previous = -1;
        for (int no = 1; no <= Count; no++)
        {
            int s = ((no - 1) * 3 + (no - 1) / 10) % ShapeBiomes.Length;
            var list = ShapeBiomes[s];
            int biome = list[seen[s]++ % list.Length];
            if (biome == previous) biome = list[seen[s]++ % list.Length];
            looks[no] = ((Shape)s, biome);
            previous = biome;
        }
        return looks;
    }

    /// <summary>Metres kept clear between the road and the map's edge.</summary>
    const float Margin = 42f;

    /// <summary>
    /// What a shape lays down besides its road: its lakes, its river, the direction its hill climbs, and its reaches
    /// (for the shapes built of reaches side by side).
    /// </summary>
    sealed class Plan
    {
        public Vector2[] Centre = [];
        public List<Lake> Lakes = [];
        public River? River;
        /// <summary>Unit vector up the hillside (switchbacks), else zero; and the climb per metre along it.</summary>
        public Vector2 Uphill;
        public float HillSlope;
        /// <summary>Where the hill stops rising along <see cref="Uphill"/> (its foot and its top, metres along it).</summary>
        public float HillFrom, HillTo;
    }

    /// <summary>An oval lake: its centre, its first axis (unit), its half lengths along that axis and across, its water level.</summary>
    sealed record Lake(Vector2 Centre, Vector2 Axis, float A, float B, float Level)
    {
        /// <summary>1 on the oval, less inside.</summary>
        public float Reach(Vector2 p)
        {
            var d = p - Centre;
            float u = Vector2.Dot(d, Axis) / A, v = (d.X * -Axis.Y + d.Y * Axis.X) / B;
            return MathF.Sqrt(u * u + v * v);
        }
    }

    /// <summary>A river: its centre line, the water level at each of its points, and its half width.</summary>
    sealed record River(Vector2[] Line, float[] Level, float HalfWidth);

    /// <summary>How a shape's road lies in its ground: its height over the natural ground and the slopes of its cut and fill.</summary>
    readonly record struct Cut(float Lift, float Flat, float Floor, float CutSlope, float FillSlope, float HillScale);

    static Cut CutOf(Level row)
    {
        float d = (row.No - 1) / (float)(Count - 1);
        float flat = row.Width / 2 + 1.5f;
        return row.Shape switch
        {
            Shape.Ridge => new(4 + 7 * d, flat, 0, 0.3f, 0.34f, 1f),
            Shape.Canyon => new(-(8 + 8 * d), flat, 8f, 1.7f, 0.6f, 1f),
            Shape.FarmLanes => new(0, flat, 0, 0.28f, 0.4f, 0.35f),
            Shape.Plateau => new(0.5f, flat, 0, 0.28f, 0.45f, 0.6f),
            Shape.Switchbacks => new(0, flat, 0, 0.3f, 0.5f, 0.5f),
            Shape.Lakeshore => new(0, flat, 0, 0.3f, 0.5f, 0.8f),
            Shape.RiverFord => new(0, flat, 0, 0.3f, 0.45f, 0.8f),
            _ => new(0, flat, 0, 0.3f, 0.45f, 0.9f),
        };
    }

    /// <summary>The shape's centre line (in samples <see cref="Step"/> apart) with its water and hill.</summary>
    static Plan LayOut(Level row, Random rnd)
    {
        float total = row.Length + 2 * 24;
        var plan = new Plan();
        Vector2[]? local = null;
        List<float> reaches = [];
        float spacing = 0;
        switch (row.Shape)
        {
            case Shape.Forest:
                local = Wander(total, 46, 30, rnd);
                break;
            case Shape.Plateau:
                local = Wander(total, 56, 34, rnd);
                break;
        }
        if (local is null)
        {
            var (space, prefer, square, wiggle) = row.Shape switch
            {
                Shape.Ridge => (120f, 300f, false, row.Wiggle * 2.2f),
                Shape.Lakeshore => (135f, 260f, false, row.Wiggle * 1.2f),
                Shape.Switchbacks => (40f + rnd.NextSingle() * 6, 150f, false, row.Wiggle * 0.4f),
                Shape.Canyon => (100f, 260f, false, row.Wiggle * 2.6f),
                Shape.RiverFord => (92f, 240f, false, row.Wiggle * 1.6f),
                Shape.FarmLanes => (82f, 210f, true, 0f),
                _ => (90f, 240f, false, row.Wiggle * 2f),
            };
            spacing = space;
            // A reach with water on it is long enough that the water lies well clear of the start and the finish.
            float shortest = row.Shape is Shape.RiverFord or Shape.Lakeshore ? 130 : 60;
            local = Serpentine(total, space, prefer, square, wiggle, row.Shape == Shape.FarmLanes, rnd, reaches, shortest);
        }
        bool serpentine = reaches.Count > 0;
        // Water and hill in the serpentine's own frame (reaches along z, side by side along +x), then placed with it.
        var lakes = new List<(Vector2 C, float A, float B)>();
        Vector2[]? riverLine = null;
        if (serpentine && row.Shape == Shape.Lakeshore)
        {
            for (int k = 0; k < reaches.Count; k += 2)
            {
                float x = reaches[k];
                float across = reaches.Count > 1 ? MathF.Min(62, (spacing - 26) / 1.7f) : 55;
                float along = MathF.Min(90, 0.36f * LegLength(local, x) + 20);
                // Towards the next reach, or outwards from the last one.
                float side = k + 1 < reaches.Count || reaches.Count == 1 ? 1 : -1;
                float z = (rnd.NextSingle() - 0.5f) * 0.3f * LegLength(local, x);
                lakes.Add((new Vector2(x + side * across * 0.62f, z), across, along));
            }
        }
        if (serpentine && row.Shape == Shape.RiverFord)
        {
            float legHalf = LegLength(local, reaches[0]) / 2;
            float z0 = (rnd.NextSingle() - 0.5f) * 0.2f * legHalf * 2, amp = 6 + rnd.NextSingle() * 10, freq = 0.012f + rnd.NextSingle() * 0.01f, ph = rnd.NextSingle() * MathF.Tau;
            var line = new List<Vector2>();
            for (float x = -Half - 20; x <= Half + 20; x += 4) line.Add(new Vector2(x, z0 + amp * MathF.Sin(x * freq + ph)));
            riverLine = line.ToArray();
        }
        float hillFrom = 0, hillTo = 0;
        if (serpentine && row.Shape == Shape.Switchbacks)
        {
            hillFrom = reaches[0] - 20;
            hillTo = reaches[^1] + 30;
        }

        // Place it: a mirror, quarter turns, and the whole shape centred on the map.
        float angle = row.Turn * MathF.PI / 2;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        Vector2 Turn(Vector2 p)
        {
            if (row.Mirror) p.X = -p.X;
            return new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
        }
        var placed = local.Select(Turn).ToArray();
        var min = new Vector2(placed.Min(p => p.X), placed.Min(p => p.Y));
        var max = new Vector2(placed.Max(p => p.X), placed.Max(p => p.Y));
        var shift = -(min + max) / 2;
        Vector2 Place(Vector2 p) => Turn(p) + shift;
        plan.Centre = Resample(local.Select(Place).ToList(), Step);
        var origin = Place(Vector2.Zero);
        var xAxis = Place(Vector2.UnitX) - origin;

        foreach (var (c, a, b) in lakes) plan.Lakes.Add(new Lake(Place(c), xAxis, a, b, 0));
        if (riverLine is not null) plan.River = new River(riverLine.Select(Place).ToArray(), new float[riverLine.Length], 6.5f);
        if (row.Shape == Shape.Switchbacks)
        {
            plan.Uphill = xAxis;
            plan.HillSlope = MathF.Min(0.17f, MathF.Tan(row.MaxGrade * MathEx.Deg2Rad) * 1.2f);
            float o = Vector2.Dot(origin, xAxis);
            plan.HillFrom = o + hillFrom;
            plan.HillTo = o + hillTo;
        }
        return plan;
    }

    /// <summary>The length of the reach at <paramref name="x"/> in a serpentine's own frame (its points within 1 m of that x).</summary>
    static float LegLength(Vector2[] local, float x)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var p in local)
            if (MathF.Abs(p.X - x) < 14) { lo = MathF.Min(lo, p.Y); hi = MathF.Max(hi, p.Y); }
        return hi > lo ? hi - lo : 100;
    }

    /// <summary>
    /// Reaches back and forth joined by turns, in the serpentine's own frame: reaches along z, side by side
    /// <paramref name="spacing"/> apart along +x, as few as keep each under the map's width but near
    /// <paramref name="prefer"/> metres, and none shorter than <paramref name="shortest"/> unless there is only one.
    /// Square turns (farm lanes) are two quarter circles and a straight; lanes also step sideways round a field now
    /// and then instead of wiggling. The reaches' x go to <paramref name="reaches"/>.
    /// </summary>
    static Vector2[] Serpentine(float total, float spacing, float prefer, bool square, float wiggle, bool jogs, Random rnd, List<float> reaches, float shortest)
    {
        const float usable = Size - 2 * Margin;
        float corner = 13f;
        float turnLength = square ? MathF.PI * corner + (spacing - 2 * corner) : MathF.PI * spacing / 2;
        float overhang = square ? corner : spacing / 2;
        int legs = Math.Max(1, (int)MathF.Ceiling((total + turnLength) / (prefer + turnLength)));
        while ((total - (legs - 1) * turnLength) / legs > usable - overhang) legs++;
        while (legs > 1 && (total - (legs - 1) * turnLength) / legs < shortest) legs--;
        float leg = (total - (legs - 1) * turnLength) / legs;
        float x0 = -(legs - 1) * spacing / 2;
        float waves = 1 + rnd.Next(3) + leg / 140f;
        float phase = rnd.NextSingle() * MathF.Tau;
        // Bends no tighter than 50 m: a wave of length λ and height A bends by A(2π/λ)²; fewer waves, then less height.
        const float bend = 50f;
        if (wiggle > 0)
        {
            waves = MathF.Max(1, MathF.Min(waves, MathF.Floor(leg / (MathF.Tau * MathF.Sqrt(wiggle * bend * 2)))));
            float wavelength = leg / waves;
            wiggle = MathF.Min(wiggle, wavelength * wavelength / (MathF.Tau * MathF.Tau * bend * 2));
        }
        var raw = new List<Vector2>();
        for (int k = 0; k < legs; k++)
        {
            float x = x0 + k * spacing;
            reaches.Add(x);
            bool up = k % 2 == 0;
            float zFrom = up ? leg / 2 : -leg / 2, zTo = -zFrom;
            // A lane's steps: a sideways step of 14–20 m over 26 m, out and back, at seeded places.
            float jogAt = 0.25f + rnd.NextSingle() * 0.2f, jogBack = 0.6f + rnd.NextSingle() * 0.2f;
            float jog = (rnd.Next(2) == 0 ? -1 : 1) * (14 + rnd.NextSingle() * 6);
            for (float s = 0; s < leg; s += 0.5f)
            {
                float t = s / leg;
                float taper = MathF.Sin(MathF.PI * t);
                float side = wiggle * taper * taper * MathF.Sin(t * waves * MathF.Tau + phase + k);
                if (jogs && leg > 120)
                {
                    float w = 26f / leg;
                    side += jog * (SmoothStep(jogAt - w / 2, jogAt + w / 2, t) - SmoothStep(jogBack - w / 2, jogBack + w / 2, t));
                }
                raw.Add(new Vector2(x + side, zFrom + (zTo - zFrom) * t));
            }
            if (k == legs - 1) { raw.Add(new Vector2(x, zTo)); break; }
            // The turn at this reach's far end, round to the next reach (towards +x).
            var p = new Vector2(x, zTo);
            float heading = up ? -MathF.PI / 2 : MathF.PI / 2, turn = up ? 1 : -1;
            void Arc(float radius, float sweep)
            {
                int steps = Math.Max(2, (int)(radius * sweep / 0.5f));
                float ds = radius * sweep / steps;
                for (int s = 0; s < steps; s++)
                {
                    heading += turn * ds / radius;
                    p += new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * ds;
                    raw.Add(p);
                }
            }
            if (square)
            {
                Arc(corner, MathF.PI / 2);
                for (float s = 0.5f; s < spacing - 2 * corner; s += 0.5f) raw.Add(p + new Vector2(s, 0));
                p += new Vector2(spacing - 2 * corner, 0);
                Arc(corner, MathF.PI / 2);
            }
            else Arc(spacing / 2, MathF.PI);
        }
        return raw.ToArray();
    }

    static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// A road that wanders over the map: pieces of 20–50 m, each bent by one of seven curvatures up to
    /// 1/<paramref name="minRadius"/>, the one chosen that keeps farthest from the map's edge and from the road already
    /// laid (never nearer than <paramref name="separation"/>), looking a straight 40 m further on so as not to run
    /// into a corner. Null when a few tries all ran out of room.
    /// </summary>
    static Vector2[]? Wander(float total, float separation, float minRadius, Random rnd)
    {
        float box = Half - Margin;
        const float ds = 2f;
        for (int attempt = 0; attempt < 24; attempt++)
        {
            var points = new List<Vector2>();
            var grid = new Dictionary<(int, int), List<int>>();
            (int, int) Key(Vector2 p) => ((int)MathF.Floor(p.X / 12), (int)MathF.Floor(p.Y / 12));
            void Add(Vector2 p)
            {
                var k = Key(p);
                if (!grid.TryGetValue(k, out var list)) grid[k] = list = [];
                list.Add(points.Count);
                points.Add(p);
            }
            // How far p keeps from the edge and from the road laid before index `before`.
            float Clearance(Vector2 p, int before)
            {
                float c = MathF.Min(box - MathF.Abs(p.X), box - MathF.Abs(p.Y));
                var (ci, cj) = Key(p);
                int r = (int)MathF.Ceiling(separation / 12) + 1;
                float nearest = float.MaxValue;
                for (int j = cj - r; j <= cj + r; j++)
                    for (int i = ci - r; i <= ci + r; i++)
                        if (grid.TryGetValue((i, j), out var list))
                            foreach (int q in list)
                                if (q < before) nearest = MathF.Min(nearest, Vector2.Distance(p, points[q]));
                return MathF.Min(c, nearest - separation);
            }
            var start = new Vector2(-box + 4, (rnd.NextSingle() - 0.5f) * box * 1.2f);
            float heading = (rnd.NextSingle() - 0.5f) * 0.8f;
            Add(start);
            float laid = 0;
            bool stuck = false;
            while (laid < total && !stuck)
            {
                float piece = MathF.Min(20 + rnd.NextSingle() * 30, total - laid + ds);
                float bestScore = float.MinValue, bestCurve = 0;
                for (int c = 0; c < 7; c++)
                {
                    float curve = (c - 3) / 3f / minRadius * (0.85f + 0.15f * rnd.NextSingle());
                    var p = points[^1];
                    float h = heading, worst = float.MaxValue;
                    int before = Math.Max(0, points.Count - (int)(separation * 1.7f / ds));
                    int steps = (int)(piece / ds);
                    for (int s = 0; s < steps + (int)(40 / ds); s++)
                    {
                        if (s < steps) h += curve * ds;
                        p += new Vector2(MathF.Cos(h), MathF.Sin(h)) * ds;
                        float clear = Clearance(p, before);
                        // The look beyond the piece counts for less: only that it is not blocked.
                        worst = MathF.Min(worst, s < steps ? clear : clear + 8);
                        if (worst < 0) break;
                    }
                    if (worst < 0) continue;
                    float score = MathF.Min(worst, 40) + rnd.NextSingle() * 6;
                    if (score > bestScore) { bestScore = score; bestCurve = curve; }
                }
                if (bestScore == float.MinValue) { stuck = true; break; }
                int n = (int)(piece / ds);
                for (int s = 0; s < n; s++)
                {
                    heading += bestCurve * ds;
                    Add(points[^1] + new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * ds);
                }
                laid += n * ds;
            }
            if (stuck) continue;
            // Soften the joins between pieces' curvatures.
            var soft = points.ToArray();
            for (int pass = 0; pass < 3; pass++)
            {
                var next = (Vector2[])soft.Clone();
                for (int i = 2; i < soft.Length - 2; i++) next[i] = (soft[i - 2] + soft[i - 1] + soft[i] + soft[i + 1] + soft[i + 2]) / 5;
                soft = next;
            }
            return soft;
        }
        return null;
    }

    /// <summary>
    /// The natural ground of a level before the road is cut in: the swells, the switchbacks' hillside, the lakes'
    /// bowls and the river's bed.
    /// </summary>
    sealed class Land(Plan plan, NaturalGround swells, Cut cut)
    {
        public Plan Plan => plan;

        /// <summary>The swells and the hill, without water.</summary>
        public float Dry(float x, float z)
        {
            float h = 6 + (swells.At(x, z) - 6) * cut.HillScale;
            if (plan.HillSlope > 0)
            {
                float along = Vector2.Dot(new Vector2(x, z), plan.Uphill);
                h += plan.HillSlope * SoftClamp(along, plan.HillFrom, plan.HillTo, 25);
            }
            return h;
        }

        /// <summary>The ground with the lakes' bowls and the river's bed pressed into it.</summary>
        public float At(float x, float z, float riverDistance = float.MaxValue, int riverPoint = -1)
        {
            float h = Dry(x, z);
            var p = new Vector2(x, z);
            foreach (var lake in plan.Lakes)
            {
                float e = lake.Reach(p);
                if (e >= 1) continue;
                float bed = lake.Level - 2.5f + 3.5f * SmoothStep(0.5f, 0.86f, e) + 200 * MathF.Max(0, e - 0.86f);
                h = MathF.Min(h, bed);
            }
            if (plan.River is { } river && riverPoint >= 0)
            {
                float level = river.Level[riverPoint];
                float bed = level - 0.8f + 1.3f * SmoothStep(river.HalfWidth - 2, river.HalfWidth + 1, riverDistance)
                    + 0.5f * MathF.Max(0, riverDistance - river.HalfWidth - 1);
                h = MathF.Min(h, bed);
            }
            return h;
        }

        static float SoftClamp(float v, float lo, float hi, float soft)
        {
            // A clamp with rounded ends, so that the hillside eases into the flat at its foot and its top.
            float a = lo + soft * Softplus((v - lo) / soft);
            return hi - soft * Softplus((hi - a) / soft);
        }

        static float Softplus(float x) => x > 12 ? x : MathF.Log(1 + MathF.Exp(x));
    }

    /// <summary>
    /// Sets the lakes' and the river's water levels from the ground round them: a lake's a little under the lowest
    /// ground on its shore, the river's under the lowest ground near each of its points, eased along it.
    /// </summary>
    static void SettleWater(Plan plan, Land land)
    {
        for (int k = 0; k < plan.Lakes.Count; k++)
        {
            var lake = plan.Lakes[k];
            float lowest = float.MaxValue;
            for (int s = 0; s < 64; s++)
            {
                float a = s * MathF.Tau / 64;
                var across = new Vector2(-lake.Axis.Y, lake.Axis.X);
                var p = lake.Centre + lake.Axis * MathF.Cos(a) * lake.A + across * MathF.Sin(a) * lake.B;
                lowest = MathF.Min(lowest, land.Dry(p.X, p.Y));
            }
            plan.Lakes[k] = lake with { Level = lowest - 0.7f };
        }
        if (plan.River is { } river)
        {
            int n = river.Line.Length;
            var low = new float[n];
            for (int i = 0; i < n; i++) low[i] = land.Dry(river.Line[i].X, river.Line[i].Y);
            var level = new float[n];
            for (int i = 0; i < n; i++)
            {
                float m = float.MaxValue;
                for (int j = Math.Max(0, i - 5); j <= Math.Min(n - 1, i + 5); j++) m = MathF.Min(m, low[j]);
                level[i] = m - 1.1f;
            }
            level = Smooth(level, 4);
            for (int i = 0; i < n; i++) level[i] = MathF.Min(level[i], low[i] - 0.9f);
            plan.River = river with { Level = level };
        }
    }
}
