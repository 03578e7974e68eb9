using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Input;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Vehicles;
using Backcountry.Game;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Missions;

namespace Backcountry.Bench;

/// <summary>
/// The handling table: for every vehicle of the showroom, on a fixed step, driven through the input rig as a player
/// drives it — top speed, 0–50 and 0–100 km/h, braking from 50 km/h, turning circle at walking pace, the steepest dry
/// slope it climbs from a standstill, the yaw rate at half and full steering input at 90 km/h, and the body roll at
/// 0.8 g; after a drop, how often the body bounces back up; and whether it tips, driven badly on a side slope. <c>--flow garage</c> (the default) drives with the garage flow's <see cref="CarController"/>, <c>--flow menu</c>
/// with the menu flow's <see cref="VehicleController"/>; <c>--vehicle NAME</c> measures one row.
/// </summary>
/// <remarks>
/// Each figure comes from a fresh world: a flat box 4 km across, or a tilted box for the climbs. The turning circle is
/// the diameter of the path of the body's centre (2·v/ω at 4 m/s). A climb counts when the vehicle, held on its brake
/// and then given full throttle, gets 15 m up the slope within 20 s and stays on its wheels; the failure at the next
/// degree says what the vehicle did instead (wheelspin, sliding back, or standing still). The yaw rates are held at
/// 90 km/h by a cruise control on the throttle, or at the vehicle's own top speed where that is lower (the speed is
/// printed). Roll is the angle of the body's cross axis to the horizontal, against the sideways acceleration while
/// the steering winds on slowly at 50 km/h: the straight line through it in the linear range, read at 0.8 g.
/// </remarks>
static class HandlingBench
{
    const float Dt = 0.02f;
    const float G = 9.81f;

    public static int Run(string[] args)
    {
        bool menu = Program.Arg(args, "--flow") == "menu";
        string? only = Program.Arg(args, "--vehicle");
        Runner.Trace = args.Contains("--trace");
        if (Program.Arg(args, "--side") is { } side && side.Split(',') is [var sd, var sv])
        {
            Runner.SideDegrees = float.Parse(sd, CultureInfo.InvariantCulture);
            Runner.SideKmh = float.Parse(sv, CultureInfo.InvariantCulture);
        }
        if (Program.Arg(args, "--drop") is { } drop) Runner.DropHeight = float.Parse(drop, CultureInfo.InvariantCulture);
        Console.WriteLine($"handling, {(menu ? "menu flow (VehicleController)" : "garage flow (CarController)")}, fixed step {Dt} s");
        Console.WriteLine("vehicle      | top km/h | 0-50 s | 0-100 s | 50-0 m | circle m | climb ° (next)              | yaw ½ °/s | yaw 1 °/s | ½/1  | @ km/h | roll 0.8g °            | drop: bounces | jump: bounces, settled | " + string.Create(CultureInfo.InvariantCulture, $"{Runner.SideDegrees}° side slope, full lock uphill at {Runner.SideKmh} km/h"));
        foreach (var info in VehicleTemplates.All)
        {
            if (only is not null && info.Name != only) continue;
            var run = new Runner(info, menu);
            var (top, t50, t100) = run.Acceleration();
            float braking = run.Braking();
            float circle = run.TurningCircle();
            var (climb, next) = run.StandingClimb();
            float cruise = MathF.Min(25f, top / 3.6f * 0.95f);
            float yawHalf = run.YawRate(0.5f, cruise), yawFull = run.YawRate(1f, cruise);
            string roll = run.Roll();
            int bounces = run.Bounces();
            string jump = run.Jump();
            string sideSlope = run.SideSlope(Runner.SideDegrees, Runner.SideKmh);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{info.Name,-12} | {top,8:F0} | {T(t50),6} | {T(t100),7} | {braking,6:F1} | {circle,8:F1} | {climb,7:F0} ({next,-18}) | {yawHalf,9:F1} | {yawFull,9:F1} | {yawHalf / MathF.Max(0.01f, yawFull),4:F2} | {cruise * 3.6f,6:F0} | {roll,-22} | {bounces,13} | {jump,-14} | {sideSlope}"));
        }
        return 0;
    }

    static string T(float t) => t < 0 ? "—" : t.ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>One vehicle in a world of its own, driven through the input rig.</summary>
    sealed class Runner(VehicleInfo info, bool menu)
    {
        public static bool Trace;
        public static float DropHeight = 1.5f;
        public static float SideDegrees = 25, SideKmh = 40;
        Runtime _rt = null!;
        GameObject _car = null!;
        Rigidbody _body = null!;

        void Build(float slopeDegrees = 0)
        {
            _rt?.Dispose();
            _rt = GameRuntime.Create(new RuntimeOptions { EchoLog = false });
            _rt.Time.FixedDeltaTime = Dt;
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, slopeDegrees * MathEx.Deg2Rad);
            _rt.Scenes.Register("Handling", s =>
            {
                var g = s.Create("Ground");
                g.Tag = "ground";
                g.Layer = Layers.Terrain;
                var up = Vector3.Transform(Vector3.UnitY, tilt);
                g.Transform.SetPositionAndRotation(-up * 0.5f, tilt);
                g.AddComponent<BoxCollider>().Size = slopeDegrees == 0 ? new Vector3(4000, 1, 4000) : new Vector3(80, 1, 400);
                var controller = VehicleTemplates.Build(s, info);
                _car = controller.GameObject;
                var start = slopeDegrees == 0 ? new Vector3(0, 0.3f, 1800) : Vector3.Transform(new Vector3(0, 0.3f, 150), tilt);
                _car.Transform.SetPositionAndRotation(start, tilt);
            });
            _rt.Scenes.Load("Handling");
            _rt.Frame(0);
            _body = _car.GetComponent<Rigidbody>()!;
            if (!menu) VehicleTemplates.UseCarController(_car, garageMode: false);
        }

        /// <summary>
        /// The controls of the next steps. <paramref name="brake"/>: the garage flow's brake on Space, or the menu
        /// flow's throttle against the motion; <paramref name="park"/>: Space, the menu flow's handbrake.
        /// </summary>
        void Controls(float throttle, float steer = 0, bool brake = false, bool park = false)
        {
            _rt.Input.InjectAxis("Vertical", throttle);
            _rt.Input.InjectAxis("Horizontal", steer);
            if ((brake && !menu) || park) _rt.Input.InjectKey(Key.Space);
            else _rt.Input.ReleaseInjectedKey(Key.Space);
            if (brake && menu) _rt.Input.InjectAxis("Vertical", -1);
        }

        void Step() => _rt.Frame(Dt);

        float Speed => _body.ForwardSpeed;

        float Tilt => MathEx.Angle(_car.Transform.Up, Vector3.UnitY);

        /// <summary>Top speed in km/h after 60 s of full throttle, and the seconds to 50 and 100 km/h (−1: not reached).</summary>
        public (float Top, float T50, float T100) Acceleration()
        {
            Build();
            Controls(0, park: true);
            for (int i = 0; i < 50; i++) Step();
            Controls(1);
            float t50 = -1, t100 = -1, top = 0;
            for (int i = 1; i <= 60 / Dt; i++)
            {
                Step();
                float kmh = Speed * 3.6f;
                top = MathF.Max(top, kmh);
                if (t50 < 0 && kmh >= 50) t50 = i * Dt;
                if (t100 < 0 && kmh >= 100) t100 = i * Dt;
            }
            return (top, t50, t100);
        }

        /// <summary>Metres from 50 km/h to a stop under full brake.</summary>
        public float Braking()
        {
            Build();
            Controls(1);
            for (int i = 0; i < 60 / Dt && Speed < 50 / 3.6f; i++) Step();
            if (Speed < 50 / 3.6f) return float.NaN;
            var start = _car.Transform.Position;
            Controls(0, brake: true);
            for (int i = 0; i < 20 / Dt && Speed > 0.3f; i++) Step();
            return Vector3.Distance(start, _car.Transform.Position);
        }

        /// <summary>Diameter in metres of the path at full lock and 4 m/s.</summary>
        public float TurningCircle()
        {
            Build();
            float yaw = 0;
            for (int i = 0; i < 12 / Dt; i++)
            {
                Controls(Cruise(4f), 1f);
                Step();
                if (i >= 9 / Dt) yaw += MathF.Abs(_body.AngularVelocity.Y) * Dt / 3f;
            }
            return 2 * HorizontalSpeed / MathF.Max(1e-3f, yaw);
        }

        float HorizontalSpeed => new Vector2(_body.Velocity.X, _body.Velocity.Z).Length();

        /// <summary>Throttle that holds <paramref name="target"/> m/s.</summary>
        float Cruise(float target) => Math.Clamp((target - Speed) * 0.6f + 0.3f, 0, 1);

        /// <summary>
        /// The steepest whole degree the vehicle climbs from a standstill, and what it does one degree steeper.
        /// </summary>
        public (float Climb, string Next) StandingClimb()
        {
            int lo = 0, hi = 51;
            string failure = "";
            // Climbing is taken to get no easier on steeper ground: halve the range.
            while (hi - lo > 1)
            {
                int mid = (lo + hi) / 2;
                var (ok, what) = Climb(mid);
                if (ok) lo = mid;
                else { hi = mid; failure = what; }
            }
            if (hi > 50) return (lo, "no failure to 50°");
            if (failure == "" || hi != lo + 1) failure = Climb(hi).What;
            return (lo, $"{hi}°: {failure}");
        }

        (bool Ok, string What) Climb(int degrees)
        {
            Build(degrees);
            Controls(0, park: true);
            for (int i = 0; i < 2 / Dt; i++) Step();
            var uphill = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathEx.Deg2Rad));
            var start = _car.Transform.Position;
            Controls(1);
            float spin = 0;
            for (int i = 0; i < 20 / Dt; i++)
            {
                Step();
                float along = Vector3.Dot(_car.Transform.Position - start, uphill);
                if (Tilt > degrees + 30) return (false, "tipped over");
                if (along >= 15) return (true, "");
                foreach (var wc in _car.GetComponentsInChildren<WheelCollider>())
                    spin = MathF.Max(spin, MathF.Abs(wc.ForwardSlip));
                if (Trace && i % 25 == 0)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {degrees}° t={i * Dt:F1} s: {along:F1} m up, {Speed:F2} m/s, slip {string.Join(" ", _car.GetComponentsInChildren<WheelCollider>().Select(w => w.ForwardSlip.ToString("F1", CultureInfo.InvariantCulture) + "/" + w.Load.ToString("F0", CultureInfo.InvariantCulture)))}"));
            }
            float moved = Vector3.Dot(_car.Transform.Position - start, uphill);
            if (moved < -1) return (false, $"slid back {-moved:F0} m");
            if (spin > 1) return (false, $"wheelspin, {moved:F1} m up");
            return (false, $"stood still, {moved:F1} m");
        }

        /// <summary>Mean yaw rate in °/s over the last second of 4 s at <paramref name="steer"/>, speed held at <paramref name="speed"/>.</summary>
        public float YawRate(float steer, float speed)
        {
            Build();
            for (int i = 0; i < 60 / Dt && Speed < speed - 0.2f; i++) { Controls(1); Step(); }
            for (int i = 0; i < 1 / Dt; i++) { Controls(Cruise(speed)); Step(); }
            float yaw = 0;
            for (int i = 0; i < 4 / Dt; i++)
            {
                Controls(Cruise(speed), steer);
                Step();
                if (i >= 3 / Dt) yaw += MathF.Abs(_body.AngularVelocity.Y) * MathEx.Rad2Deg * Dt;
            }
            return yaw;
        }

        /// <summary>
        /// Roll in degrees at 0.8 g: the steering wound on over 12 s at 50 km/h, the roll per g fitted over the samples
        /// between 0.2 and 0.65 g (where roll follows the sideways acceleration in a straight line) times 0.8, with the
        /// most sideways acceleration the vehicle reached.
        /// </summary>
        public string Roll()
        {
            Build();
            const float speed = 50 / 3.6f;
            for (int i = 0; i < 60 / Dt && Speed < speed - 0.2f; i++) { Controls(1); Step(); }
            for (int i = 0; i < 1 / Dt; i++) { Controls(Cruise(speed)); Step(); }
            float level = Roll(_car.Transform);
            float smoothA = 0, smoothRoll = 0, bestA = 0;
            double sa = 0, sr = 0, saa = 0, sar = 0;
            int n = 0;
            for (int i = 0; i < 12 / Dt; i++)
            {
                float steer = (i + 1) * Dt / 12f;
                Controls(Cruise(speed), steer);
                Step();
                float a = HorizontalSpeed * MathF.Abs(_body.AngularVelocity.Y);
                float roll = MathF.Abs(Roll(_car.Transform) - level);
                float k = Dt / 0.25f;
                smoothA += (a - smoothA) * k;
                smoothRoll += (roll - smoothRoll) * k;
                if (Tilt > 60) return string.Create(CultureInfo.InvariantCulture, $"rolled over at {bestA / G:F2} g");
                bestA = MathF.Max(bestA, smoothA);
                float g = smoothA / G;
                if (g is > 0.2f and < 0.65f) { sa += g; sr += smoothRoll; saa += g * g; sar += g * smoothRoll; n++; }
            }
            // Through the origin would ignore the body's settling; a straight line through the samples does not.
            double slope = n > 2 ? (n * sar - sa * sr) / (n * saa - sa * sa) : double.NaN;
            double intercept = n > 2 ? (sr - slope * sa) / n : 0;
            double at08 = slope * 0.8 + intercept;
            return string.Create(CultureInfo.InvariantCulture, $"{at08:F1} (most {bestA / G:F2} g)");
        }

        /// <summary>
        /// Dropped level with its tyres 1.5 m over flat ground: the rebounds after the landing that rise more than 2 cm
        /// over where the body comes to rest.
        /// </summary>
        public int Bounces()
        {
            Build();
            var l = info.Layout;
            _car.Transform.Position = new Vector3(0, DropHeight + l.WheelRadius + l.SpringLength - l.MountHeight, 1800);
            var ys = new List<float>();
            for (int i = 0; i < 5 / Dt; i++) { Controls(0); Step(); ys.Add(_car.Transform.Position.Y); }
            float rest = ys[^1];
            int landed = ys.FindIndex(y => y < rest + 0.05f);
            int bounces = 0;
            for (int i = Math.Max(1, landed); i + 1 < ys.Count; i++)
                if (ys[i] >= ys[i - 1] && ys[i] > ys[i + 1] && ys[i] > rest + 0.02f) bounces++;
            return bounces;
        }

        /// <summary>
        /// Driven badly on a side slope: along a <paramref name="degrees"/>° slope at <paramref name="kmh"/> km/h, then
        /// full lock up the slope with the throttle open. The worst tilt from the slope's normal in 4 s, or "tipped".
        /// </summary>
        public string SideSlope(float degrees, float kmh)
        {
            _rt?.Dispose();
            _rt = GameRuntime.Create(new RuntimeOptions { EchoLog = false });
            _rt.Time.FixedDeltaTime = Dt;
            // Tilted about the vehicle's heading (Z): the ground falls away to the vehicle's right.
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathEx.Deg2Rad);
            _rt.Scenes.Register("Side", s =>
            {
                var g = s.Create("Ground");
                g.Layer = Layers.Terrain;
                var up = Vector3.Transform(Vector3.UnitY, tilt);
                g.Transform.SetPositionAndRotation(-up * 0.5f, tilt);
                g.AddComponent<BoxCollider>().Size = new Vector3(300, 1, 2000);
                _car = VehicleTemplates.Build(s, info).GameObject;
                _car.Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0, 0.3f, 900), tilt), tilt);
            });
            _rt.Scenes.Load("Side");
            _rt.Frame(0);
            _body = _car.GetComponent<Rigidbody>()!;
            if (!menu) VehicleTemplates.UseCarController(_car, garageMode: false);
            var normal = Vector3.Transform(Vector3.UnitY, tilt);
            float speed = kmh / 3.6f;
            for (int i = 0; i < 60 / Dt && Speed < speed; i++) { Controls(1); Step(); }
            float worst = 0;
            // Uphill is to the left.
            for (int i = 0; i < 4 / Dt; i++)
            {
                Controls(1, -1);
                Step();
                float t = MathEx.Angle(_car.Transform.Up, normal);
                worst = MathF.Max(worst, t);
                if (t > 70) return "tipped";
            }
            return worst.ToString("F0", CultureInfo.InvariantCulture) + "°";
        }

        /// <summary>
        /// Off a 15° ramp 2.6 m high at 54 km/h, throttle released at the lip: the rebounds after the landing that rise
        /// more than 2 cm over the height it then rolls on, and the seconds from the landing until it stays within 2 cm of it.
        /// </summary>
        public string Jump()
        {
            Build();
            var ramp = _rt.ActiveScene.Create("Ramp");
            ramp.Layer = Layers.Terrain;
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 15 * MathEx.Deg2Rad);
            // A 10 m board rising towards −z whose lip is at z = 1600, 2.6 m up.
            var centre = new Vector3(0, 1.3f, 1600 + 5 * MathF.Cos(15 * MathEx.Deg2Rad)) - Vector3.Transform(Vector3.UnitY, tilt) * 0.25f;
            ramp.Transform.SetPositionAndRotation(centre, tilt);
            ramp.AddComponent<BoxCollider>().Size = new Vector3(6, 0.5f, 10.35f);
            float ride = 0;
            for (int i = 0; i < 60 / Dt && _car.Transform.Position.Z > 1640; i++) { Controls(Cruise(15)); Step(); ride = _car.Transform.Position.Y; }
            for (int i = 0; i < 20 / Dt && _car.Transform.Position.Z > 1600; i++) { Controls(Cruise(15)); Step(); }
            var ys = new List<float>();
            for (int i = 0; i < 6 / Dt; i++) { Controls(0); Step(); ys.Add(_car.Transform.Position.Y); }
            // The height it rolls on at the end, coasting (the cruise's squat is gone).
            ride = ys.Skip(ys.Count - (int)(1 / Dt)).Average();
            int landed = -1;
            for (int i = 1; i < ys.Count; i++) if (ys[i] < ride + 0.05f) { landed = i; break; }
            if (landed < 0) return "no landing";
            int bounces = 0, settled = landed;
            for (int i = landed; i + 1 < ys.Count; i++)
            {
                if (ys[i] >= ys[i - 1] && ys[i] > ys[i + 1] && ys[i] > ride + 0.02f) bounces++;
                if (MathF.Abs(ys[i] - ride) > 0.02f) settled = i;
            }
            return string.Create(CultureInfo.InvariantCulture, $"{bounces}, {(settled - landed) * Dt:F2} s{(Tilt > 30 ? ", landed over" : "")}");
        }

        static float Roll(Transform t) => MathF.Asin(Math.Clamp(t.Right.Y, -1, 1)) * MathEx.Rad2Deg;
    }
}
