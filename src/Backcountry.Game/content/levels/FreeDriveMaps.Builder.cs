/*
 * Turns one plan into the finished heights, colours, roads and named points of a free-drive map.
 * The constructor only keeps its inputs and draws wave phases from the seed; Run does the work in
 * a fixed order. The steps share the heightmap, flat per-sample distance arrays and the map
 * object, which later steps read back. Ground height is a chain of blends in which the later ones
 * win, and Rasterise supplies the road and river distances they use. Points goes last because it
 * copies what the placing steps left on the map into its layout.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;

namespace Backcountry.Game.Content.Levels;

public static partial class FreeDriveMaps
{
    /// <summary>
    /// Lays one map out, in order: the river's and the roads' centre lines; the raw ground (swells, the rim's
    /// mountains or cliffs, the lookout's hill, the mesas, the quarry's pit, the flat yards, the river's valley); the
    /// roads' surfaces (the ground along each road smoothed, lifted to the bridge over the river) pressed into it; the
    /// river's channel and the lake's basin cut last, so no road fills them; then the colours, the rings and the points.
    /// </summary>
    sealed class Builder
    {
        /// <summary>
        /// Samples per side, one more than the cells: 161, from -320 m to 320 m in steps of 4 m.
        /// The flat arrays are indexed j * N + i, with i along x and j along z.
        /// </summary>
        const int N = Resolution + 1;
        /// <summary>Road surface: flat out to this distance from the centre line, blended into the ground beyond.</summary>
        const float RoadFlat = 6f, RoadBlend = 10f;
        /// <summary>
        /// Metres from the river's centre line: the bed is level out to the first, and the bank has
        /// finished rising at the second.
        /// </summary>
        const float ChannelBed = 6f, ChannelBank = 13f;
        /// <summary>Road points closer than this to the river's centre line are carried by the bridge.</summary>
        const float BridgeReach = 15f;

        readonly Plan _plan;
        readonly FreeDriveMap _map;
        /// <summary>
        /// Addressed from its own corner, so world x and z need Half added before sampling it.
        /// </summary>
        readonly Heightmap _h = new(Resolution, Cell);
        /// <summary>
        /// Wave offsets in radians. Raw and SiteBase must use the same entries for the same swells,
        /// or the yards would no longer meet the ground around them.
        /// </summary>
        readonly float[] _phase = new float[8];
        /// <summary>
        /// _roadSurface means something only where _roadDist shows that a road point came within
        /// reach. The two distance arrays are handed to the map itself, not copied.
        /// </summary>
        readonly float[] _roadDist = new float[N * N], _roadSurface = new float[N * N], _riverDist = new float[N * N];
        bool Desert => _plan.Biome == FreeDriveBiome.Desert;

        public Builder(Plan plan, FreeDriveMap map)
        {
            _plan = plan;
            _map = map;
            var rnd = new Random(plan.Seed);
            // The draws come in a fixed order, so another draw placed before or between them would
            // reshape the ground for the same seed.
            for (int k = 0; k < _phase.Length; k++) _phase[k] = rnd.NextSingle() * MathF.Tau;
        }

        /// <summary>
        /// Call it once per map: roads, landmarks and rings are appended to the map's lists, so a
        /// second run would double them.
        /// </summary>
        public void Run()
        {
            _map.River = Spline(_plan.River, closed: false);
            // The reach of 80 m covers the widest use of this distance, the forest valley's blend,
            // which ends at 58 + 12 = 70 m.
            Rasterise(_map.River, 80, _riverDist, null, null);

            for (int j = 0; j < N; j++)
                for (int i = 0; i < N; i++)
                    _h[i, j] = Raw(i * Cell - Half, j * Cell - Half, _riverDist[j * N + i]);

            // Needs the raw ground complete, since it samples heights along each road, and has to
            // finish before the next loop starts to change those heights.
            LayRoads();
            for (int j = 0; j < N; j++)
                for (int i = 0; i < N; i++)
                {
                    int k = j * N + i;
                    float x = i * Cell - Half, z = j * Cell - Half, h = _h[i, j];
                    float d = _roadDist[k];
                    // The road's height holds out to 6 m, is mixed half and half with the raw
                    // ground at 11 m and is gone at 16 m, where the test stops, so no step shows.
                    if (d < RoadFlat + RoadBlend) h = MathEx.Lerp(_roadSurface[k], h, Smooth((d - RoadFlat) / RoadBlend));
                    _h[i, j] = Water(x, z, h, _riverDist[k]);
                }

            // These four assignments come before the placing steps because Bridge reads
            // RiverDistance through FromRiver, and Points reads the terrain through OnGround.
            _map.Layout.Terrain = _h;
            _map.Layout.TerrainOrigin = Origin;
            _map.RoadDistance = _roadDist;
            _map.RiverDistance = _riverDist;
            _h.Colors = Paint(out var surfaces);
            _h.Surfaces = surfaces;
            Landmarks();
            Bridge();
            Jetty();
            Rings();
            Points();
        }

        // ---- ground ----

        float Raw(float x, float z, float river)
        {
            float w = _plan.Water;
            float h;
            if (Desert)
                h = 2.2f * MathF.Sin(x * 0.009f + _phase[0]) * MathF.Cos(z * 0.011f + _phase[1])
                  + 1.2f * MathF.Sin(x * 0.031f + z * 0.017f + _phase[2])
                  + 0.6f * MathF.Sin(x * 0.07f + _phase[3]) * MathF.Sin(z * 0.06f + _phase[4]) + w + 6f;
            else
                h = 5f * MathF.Sin(x * 0.012f + _phase[0]) * MathF.Cos(z * 0.010f + _phase[1])
                  + 2.5f * MathF.Sin(x * 0.027f - z * 0.021f + _phase[2])
                  + 1.2f * MathF.Sin(x * 0.055f + _phase[3]) * MathF.Sin(z * 0.049f + _phase[4]) + w + 10.7f;

            // The rim: forested mountains round the valley, or terraced cliffs round the desert.
            float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) / Half;
            if (Desert)
            {
                // The rise starts at 0.84 of the half size, about 269 m from the centre along
                // either axis, and reaches 44 m at the edge.
                float r = MathF.Pow(MathF.Max(0, edge - 0.84f) / 0.16f, 1.3f) * 44;
                // Cuts the rise into 7 m terraces: q counts whole steps and the doubled Smooth
                // makes treads flat and risers steep. For r = 16, q is 2 and f is 0.29, which
                // gives about 14.7 m instead of 16.
                float q = MathF.Floor(r / 7), f = r / 7 - q;
                h += (q + Smooth(Smooth(f))) * 7;
            }
            else
            {
                // Squaring keeps the foot of the mountains gentle: halfway through the rim r is
                // only 0.25. At the map's edge it is 1, which adds 34 to 62 m.
                float r = MathF.Pow(MathF.Max(0, edge - 0.8f) / 0.2f, 2f);
                h += r * (48 + 14 * MathF.Sin(x * 0.037f + _phase[5]) * MathF.Sin(z * 0.041f + _phase[6]));
            }

            var p = new Vector2(x, z);
            // Full height within the radius, falling to nothing over the next 9 m. A mesa of
            // radius 34 and height 26 adds 13 m at 38.5 m from its middle.
            foreach (var (at, radius, height) in _plan.Mesas)
                h += height * Smooth((radius + 9 - Vector2.Distance(p, at)) / 9);
            foreach (var (kind, at, radius) in _plan.Sites)
            {
                float d = Vector2.Distance(p, at);
                // Kinds without a case, such as the lake and the bridge, leave the ground as it is
                // here.
                switch (kind)
                {
                    case "lookout":
                        // A bell-shaped hill added to the swells: 22 m at its top and about 13 m
                        // at a distance of 45 m.
                        h += 22 * MathF.Exp(-d * d / (2 * 45 * 45));
                        break;
                    case "quarry":
                    {
                        // The pit's floor lies 5 m under the swells. It is level to 14 m from the
                        // middle and meets the surrounding ground at 42 m, whatever radius the
                        // site has.
                        float floor = SiteBase(at) - 5;
                        if (d < 42) h = MathEx.Lerp(floor, h, Smooth((d - 14) / 28));
                        break;
                    }
                    case "farm" or "ranger" or "jumps":
                        // Level to 6 m past the yard's radius, then blended out over 20 m. A farm
                        // of radius 24 is flat to 30 m and back to natural ground at 50 m.
                        if (d < radius + 26) h = MathEx.Lerp(SiteBase(at), h, Smooth((d - radius - 6) / 20));
                        break;
                }
            }
            // The river runs in a valley whose floor lies a little above the water.
            float valley = Desert ? 40 : 58;
            // The floor is level to 12 m from the centre line and the blend ends exactly where the
            // test does, so the valley's rim has no step.
            if (river < valley + 12) h = MathEx.Lerp(w + 1.3f, h, Smooth((river - 12) / valley));
            // And the lake lies in a wide hollow, so its shore is a gentle beach whatever the hills round it.
            float lake = Vector2.Distance(p, _plan.Lake) - _plan.LakeRadius;
            // The distance is negative inside the lake and Smooth clamps it to 0, so the whole
            // lake area becomes level. Coming after the river's valley, this blend wins at the
            // river's mouth.
            if (lake < 70) h = MathEx.Lerp(w + 1.4f, h, Smooth(lake / 70));
            return h;
        }

        /// <summary>The swells' height at a site (a yard is flattened to it), without the site's own shaping.</summary>
        float SiteBase(Vector2 at)
        {
            // Repeats Raw's larger swells, with at.Y standing for z, and leaves out its finest
            // ripple. Change a constant in one and the other must follow.
            float w = _plan.Water;
            return Desert
                ? 2.2f * MathF.Sin(at.X * 0.009f + _phase[0]) * MathF.Cos(at.Y * 0.011f + _phase[1]) + 1.2f * MathF.Sin(at.X * 0.031f + at.Y * 0.017f + _phase[2]) + w + 6f
                : 5f * MathF.Sin(at.X * 0.012f + _phase[0]) * MathF.Cos(at.Y * 0.010f + _phase[1]) + 2.5f * MathF.Sin(at.X * 0.027f - at.Y * 0.021f + _phase[2]) + w + 10.7f;
        }

        /// <summary>The river's channel and the lake's basin with its beach.</summary>
        float Water(float x, float z, float h, float river)
        {
            float w = _plan.Water;
            // Min means the channel can only lower the ground. The bed is 1.8 m under the water
            // and the bank ends 1 m above it; at 9.5 m, halfway up, the limit is 0.4 m under.
            if (river < ChannelBank)
                h = MathF.Min(h, river < ChannelBed ? w - 1.8f : MathEx.Lerp(w - 1.8f, w + 1.0f, Smooth((river - ChannelBed) / (ChannelBank - ChannelBed))));
            float R = _plan.LakeRadius, d = Vector2.Distance(new Vector2(x, z), _plan.Lake);
            if (d < R + 24)
            {
                // From 0.3 m under water at the radius the bed sinks to 2.7 m under by half the
                // radius. Outside, the target climbs 12 cm a metre and so meets the water level
                // after 2.5 m.
                float target = d < R ? w - 0.3f - 2.4f * Smooth((R - d) / (0.5f * R)) : w - 0.3f + (d - R) * 0.12f;
                // Inside the radius the weight is 0, so the ground is simply cut down to the
                // target; outside, the cut fades until the beach meets the existing ground 24 m
                // out.
                h = MathEx.Lerp(MathF.Min(h, target), h, Smooth((d - R) / 24));
            }
            return h;
        }

        // ---- roads ----

        void LayRoads()
        {
            var loop = Spline(_plan.Loop, closed: true);
            // The loop has to be added first: the spurs below, Bridge, Rings and Points all take
            // Roads[0] to be the loop.
            Add(loop, closed: true, pinStart: null);
            foreach (var spur in _plan.Spurs)
            {
                var line = Spline(spur, closed: false);
                // A spur starts on the loop at the same surface height.
                int at = Nearest(_map.Roads[0], line[0]);
                Add(line, closed: false, pinStart: _map.RoadHeights[0][at]);
            }
            // Filled once for all roads, since Rasterise does not reset the distances when it also
            // writes values. Where roads meet, each sample thus keeps the height of the nearest
            // road point.
            Array.Fill(_roadDist, float.MaxValue);
            for (int r = 0; r < _map.Roads.Count; r++) Rasterise(_map.Roads[r], RoadFlat + RoadBlend + 2, _roadDist, _roadSurface, _map.RoadHeights[r]);
        }

        void Add(Vector2[] line, bool closed, float? pinStart)
        {
            int n = line.Length;
            var raw = new float[n];
            for (int i = 0; i < n; i++) raw[i] = _h.SampleHeight(line[i].X + Half, line[i].Y + Half);
            // A moving average over ±16 m, three times: the ground's swells without its bumps.
            var a = raw;
            for (int pass = 0; pass < 3; pass++)
            {
                var b = new float[n];
                for (int i = 0; i < n; i++)
                {
                    float sum = 0;
                    int count = 0;
                    for (int k = -8; k <= 8; k++)
                    {
                        int m = i + k;
                        // The double remainder wraps negative indices, as C#'s % keeps the sign:
                        // -3 becomes n - 3. An open road skips points past its ends instead, and
                        // count shrinks from 17 to as few as 9.
                        if (closed) m = (m % n + n) % n;
                        else if (m < 0 || m >= n) continue;
                        sum += a[m];
                        count++;
                    }
                    b[i] = sum / count;
                }
                a = b;
            }
            // Eases a spur from the loop's height to its own over 12 points, or 24 m: the first
            // point is exactly the pin and the seventh is halfway.
            if (pinStart is float pin)
                for (int i = 0; i < n && i < 12; i++) a[i] = MathEx.Lerp(pin, a[i], i / 12f);
            // Lifted to the bridge's deck near the river, with ramps of 30 m either side.
            float deck = _plan.Water + 1.8f;
            for (int i = 0; i < n; i++)
            {
                float d = RiverAt(line[i]);
                // Done after the smoothing, which would otherwise drag the deck down. With a deck
                // at 3.8 m and ground at 2.6 m, a point 30 m from the river is lifted to 3.2 m;
                // Max leaves higher ground alone.
                if (d < BridgeReach + 30) a[i] = MathF.Max(a[i], MathEx.Lerp(deck, a[i], Smooth((d - BridgeReach) / 30)));
            }
            _map.Roads.Add(line);
            _map.RoadHeights.Add(a);
        }

        /// <summary>
        /// Scans the river's points directly because FromRiver cannot be used yet: Run assigns
        /// RiverDistance only after the roads are laid.
        /// </summary>
        float RiverAt(Vector2 p)
        {
            float best = float.MaxValue;
            foreach (var q in _map.River) best = MathF.Min(best, Vector2.DistanceSquared(p, q));
            return MathF.Sqrt(best);
        }

        static int Nearest(Vector2[] line, Vector2 p)
        {
            int best = 0;
            for (int i = 1; i < line.Length; i++)
                if (Vector2.DistanceSquared(line[i], p) < Vector2.DistanceSquared(line[best], p)) best = i;
            return best;
        }

        /// <summary>Writes the distance to the nearest point of <paramref name="line"/> (and that point's value) into the samples within <paramref name="reach"/>.</summary>
        static void Rasterise(Vector2[] line, float reach, float[] distance, float[]? value, float[]? values)
        {
            // Without values the distances start afresh; with them, the caller must have filled
            // the array beforehand.
            if (value is null) Array.Fill(distance, float.MaxValue);
            int span = (int)MathF.Ceiling(reach / Cell);
            for (int p = 0; p < line.Length; p++)
            {
                var q = line[p];
                // The nearest sample may lie off the map, as the rivers start at 340 m, beyond the
                // edge at 320 m. The loop bounds below clip the block to valid samples.
                int ci = (int)MathF.Round((q.X + Half) / Cell), cj = (int)MathF.Round((q.Y + Half) / Cell);
                for (int j = Math.Max(0, cj - span); j <= Math.Min(N - 1, cj + span); j++)
                    for (int i = Math.Max(0, ci - span); i <= Math.Min(N - 1, ci + span); i++)
                    {
                        float dx = i * Cell - Half - q.X, dz = j * Cell - Half - q.Y;
                        float d = MathF.Sqrt(dx * dx + dz * dz);
                        int k = j * N + i;
                        // Keeps the smallest distance seen so far; on a tie the earlier point's
                        // value stays.
                        if (d >= distance[k]) continue;
                        distance[k] = d;
                        if (value is not null) value[k] = values![p];
                    }
            }
            // Samples no point reached end at 999, meaning far away, so that Field blends moderate
            // numbers when it interpolates between neighbours.
            for (int k = 0; k < distance.Length; k++) distance[k] = MathF.Min(distance[k], 999);
        }

        // ---- colours ----

        /// <summary>The ground's colours, and what each sample is made of as the colour shows it (<paramref name="surfaces"/>).</summary>
        Color[] Paint(out GroundSurface[] surfaces)
        {
            // Both arrays use the same index k as the distance arrays. The rules below run from
            // general to specific and the later ones paint over the earlier, so their order
            // matters.
            var c = new Color[N * N];
            var ground = surfaces = new GroundSurface[N * N];
            bool desert = Desert;
            var grassLow = Color.FromHex(desert ? "#CF9358" : "#4C7C33");
            var grassHigh = Color.FromHex(desert ? "#E0AE74" : "#7EA549");
            var meadow = Color.FromHex(desert ? "#D9A26A" : "#8FB556");
            var rock = Color.FromHex(desert ? "#B0502E" : "#7A756A");
            var rockDark = Color.FromHex(desert ? "#86391F" : "#5F5C55");
            var band = Color.FromHex(desert ? "#E6C398" : "#8E897D");
            var road = Color.FromHex(desert ? "#8F7E70" : "#9C7650");
            var shore = Color.FromHex(desert ? "#7F9B46" : "#CDBD8B");
            var mud = Color.FromHex(desert ? "#6F6548" : "#6A6A4E");
            var quarry = Color.FromHex(desert ? "#7F8A84" : "#A39E94");
            var yard = Color.FromHex(desert ? "#C9A173" : "#A98B62");
            var cropA = Color.FromHex(desert ? "#B58D4E" : "#C9B65A");
            var cropB = Color.FromHex(desert ? "#8C8A4A" : "#6E9B3B");
            float w = _plan.Water;
            for (int j = 0; j < N; j++)
                for (int i = 0; i < N; i++)
                {
                    int k = j * N + i;
                    float x = i * Cell - Half, z = j * Cell - Half, h = _h[i, j];
                    var p = new Vector2(x, z);
                    // Taken from the finished heights, so cut banks and road edges count as slopes
                    // too.
                    var normal = _h.SampleNormal(i * Cell, j * Cell);
                    float patch = 0.5f + 0.5f * MathF.Sin(x * 0.021f + _phase[6]) * MathF.Sin(z * 0.017f + _phase[7]);
                    var col = Color.Lerp(Color.Lerp(grassLow, grassHigh, Math.Clamp((h - w - 4) / 14, 0, 1)), meadow, Smooth((patch - 0.55f) * 3));
                    var surface = desert ? GroundSurface.Sand : GroundSurface.Grass;
                    if (desert && h > w + 12)
                    {
                        // The mesas' and cliffs' strata: bands of red, cream and dark red, a few metres each.
                        int layer = (int)MathF.Floor(h / 3.2f) % 3;
                        // Each layer is 3.2 m thick and depends on height alone, so the bands line
                        // up across all mesas: 20 m gives rock, 23 m band and 26 m rockDark.
                        col = layer == 0 ? rock : layer == 1 ? band : rockDark;
                        surface = GroundSurface.Rock;
                    }
                    if (normal.Y < 0.86f) col = Color.Lerp(col, desert ? rockDark : rock, Math.Clamp((0.86f - normal.Y) / 0.12f, 0, 1));
                    // At 0.8 the tint above has reached one half: (0.86 - 0.8) / 0.12. The two
                    // thresholds should move together.
                    if (normal.Y < 0.8f) surface = GroundSurface.Rock; // more rock than grass in the colour
                    if (!desert && h > w + 34) col = Color.Lerp(col, band, Math.Clamp((h - w - 34) / 10, 0, 1));
                    // 39 m is the middle of the fade from 34 to 44 m, so the surface changes where
                    // the colour is half stone.
                    if (!desert && h > w + 39) surface = GroundSurface.Rock;
                    foreach (var (kind, at, radius) in _plan.Sites)
                    {
                        float d = Vector2.Distance(p, at);
                        if (kind == "quarry" && d < 36)
                        {
                            col = Color.Lerp(quarry, col, Smooth((d - 24) / 12));
                            if (d < 30) surface = GroundSurface.Rock;
                        }
                        else if (kind is "ranger" or "jumps" && d < radius + 4) { col = Color.Lerp(col, yard, 0.85f); surface = GroundSurface.Dirt; }
                        else if (kind == "farm")
                        {
                            // The strips are 8 m wide. Floor and & 1 keep them alternating across
                            // the yard's middle: 3 m east gives 0 and cropA, 3 m west gives -1,
                            // whose low bit is 1, and cropB.
                            if (d < radius + 2) { col = Color.Lerp(col, yard, 0.6f); surface = GroundSurface.Dirt; }
                            else if (d < radius + 44 && _roadDist[k] > 10)
                            {
                                // Fields in strips behind the yard.
                                col = ((int)MathF.Floor((x - at.X) / 8) & 1) == 0 ? cropA : cropB;
                                surface = GroundSurface.Dirt;
                            }
                        }
                    }
                    float lake = Vector2.Distance(p, _plan.Lake);
                    if (lake < _plan.LakeRadius + 6 || _riverDist[k] < ChannelBank + 1) { col = shore; surface = desert ? GroundSurface.Grass : GroundSurface.Sand; }
                    if (h < w + 0.2f) { col = mud; surface = GroundSurface.Mud; }
                    float rd = _roadDist[k];
                    // Roads come last and so win over shore and mud. The fringe out to 6.5 m takes
                    // on 45 % of the road's colour but keeps the surface underneath.
                    if (rd < 4.6f) { col = road; surface = GroundSurface.Road; }
                    else if (rd < 6.5f) col = Color.Lerp(road, col, 0.55f);
                    ground[k] = surface;
                    c[k] = col;
                }
            return c;
        }

        // ---- things placed ----

        void Landmarks()
        {
            string suffix = Desert ? "_2" : "_1";
            foreach (var (kind, at, radius) in _plan.Sites)
            {
                // The kind must not be empty. On the forest map "lookout" yields the name
                // Landmark_Lookout and the text key FD_LOOKOUT_1.
                string title = char.ToUpperInvariant(kind[0]) + kind[1..];
                _map.Landmarks.Add(new FreeDriveLandmark(kind, "Landmark_" + title, "FD_" + kind.ToUpperInvariant() + suffix, at, radius));
            }
        }

        void Bridge()
        {
            var road = _map.Roads[0];
            var heights = _map.RoadHeights[0];
            // Takes everything from the first to the last loop point near the river as one bridge,
            // so the loop must cross once, away from the array's ends. A second crossing would
            // stretch the deck over all the road between.
            int n = road.Length, first = -1, last = -1;
            for (int i = 0; i < n; i++)
                if (_map.FromRiver(road[i].X, road[i].Y) < BridgeReach)
                {
                    if (first < 0) first = i;
                    last = i;
                }
            if (first < 0) return;
            // One more point at each end carries the deck onto the banks. The ranges below exclude
            // their end, hence last + 1, and they copy, so path and deck stay parallel arrays of
            // their own.
            first = Math.Max(0, first - 1);
            last = Math.Min(n - 1, last + 1);
            _map.BridgePath = road[first..(last + 1)];
            _map.BridgeDeck = heights[first..(last + 1)];
        }

        void Jetty()
        {
            // The plan must hold a "lake" site, or First throws, and it must not lie on the lake's
            // centre, which would leave no direction to normalise.
            var site = _plan.Sites.First(s => s.Kind == "lake").At;
            var dir = Vector2.Normalize(_plan.Lake - site);
            var foot = _plan.Lake - dir * _plan.LakeRadius;
            var path = new Vector2[14];
            // Points 2 m apart, from 4 m behind the shoreline on the site's side to 22 m out over
            // the lake.
            for (int k = 0; k < path.Length; k++) path[k] = foot + dir * (-4 + k * 2);
            _map.JettyPath = path;
        }

        void Rings()
        {
            // Runs on across all the roads, which keeps ring names unique; they serve as keys in
            // the layout's points.
            int count = 0;
            for (int r = 0; r < _map.Roads.Count; r++)
            {
                var line = _map.Roads[r];
                var heights = _map.RoadHeights[r];
                // The loop's first ring a short drive from the start; a spur's a little way in from the loop.
                for (float s = r == 0 ? 36 : 30; s < (line.Length - (r == 0 ? 8 : 4)) * Spacing; s += RingEvery)
                {
                    // Points are 2 m apart, so the loop's first ring at 36 m sits on point 18. A
                    // spur of 50 points stops short of 92 m and gets just one ring, at 30 m.
                    int i = (int)(s / Spacing);
                    // The direction runs from the point before to the point after, clamped at the
                    // line's ends.
                    var dir = line[Math.Min(i + 1, line.Length - 1)] - line[Math.Max(i - 1, 0)];
                    _map.Rings.Add(("Ring_" + Two(count++), new Vector3(line[i].X, heights[i], line[i].Y), WorldHeading(dir)));
                }
            }
        }

        void Points()
        {
            var loop = _map.Roads[0];
            _map.Start = new Vector3(loop[0].X, _map.RoadHeights[0][0], loop[0].Y);
            // The start has no earlier point to measure from, so the heading looks two points
            // ahead along the loop.
            _map.StartHeading = WorldHeading(loop[2] - loop[0]);
            var layout = _map.Layout;
            layout.FogColor = _plan.Fog;
            layout.FogStart = _plan.FogStart;
            layout.FogEnd = _plan.FogEnd;
            layout.Points["Start"] = new LayoutPoint(_map.Start, _map.StartHeading);
            foreach (var l in _map.Landmarks) layout.Points[l.Name] = new LayoutPoint(_map.OnGround(l.Site.X, l.Site.Y));
            foreach (var (name, ground, heading) in _map.Rings) layout.Points[name] = new LayoutPoint(ground, heading);
            // Uses the deck's height rather than OnGround, which would give the river bed below.
            for (int k = 0; k < _map.BridgePath.Length; k++)
                layout.Points["Bridge_" + Two(k)] = new LayoutPoint(new Vector3(_map.BridgePath[k].X, _map.BridgeDeck[k], _map.BridgePath[k].Y));
        }

        /// <summary>The yaw in degrees that faces a vehicle (forward −Z) along the ground direction (x, z).</summary>
        static float WorldHeading(Vector2 direction) => MathF.Atan2(-direction.X, -direction.Y) * MathEx.Rad2Deg;
    }
}
