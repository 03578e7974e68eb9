/*
 * Draws one landmark for a numbered level, chosen by the placement's Variant, out of simple boxes,
 * cylinders, cones and sheds. Build is called while the level's props are laid out and adds its
 * shapes to the WorldKit of the tile that holds the landmark, so nothing appears until the caller
 * builds that kit. Colliders take another way: they are created at once under the solids parent,
 * as plain boxes much simpler than the look. Offsets are in metres from the placement's position
 * and turn with its yaw only.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Levels;

namespace Backcountry.Game.Content.Scenes;

/// <summary>
/// The tall pieces a numbered level is recognised by, one style a shape: a radio mast on the ridge, a lighthouse by
/// the lake, a chapel over the switchbacks, a fire lookout in the forest, a rock arch over the canyon road (a rock
/// spire where the arch finds no place), a water tower on the plateau, a windmill by the river and silos with a barn
/// on the farm. Drawn into the tile's merged pieces; a box collider stands in each one's foot (an arch's two feet).
/// </summary>
static class NumberedLandmarks
{
    /// <summary>
    /// The placement's position is the landmark's foot on the ground. Pitch and roll are ignored,
    /// so each piece stands upright on a slope.
    /// </summary>
    public static void Build(Scene scene, Transform solids, WorldKit kit, Placement p, NumberedLevels.Level row, bool snowy)
    {
        float yaw = p.Euler.Y;
        var turn = MathEx.FromEuler(0, yaw, 0);
        // Turns a local offset by the yaw and then moves it to the foot. Boxes are given by their
        // centre, cylinders and cones by their base, which is why a box 4 m high starts at y = 2
        // but a cylinder at y = 0.
        Vector3 At(float x, float y, float z) => p.Position + Vector3.Transform(new Vector3(x, y, z), turn);
        var white = Color.FromHex("#F1F1EC");
        var red = Color.FromHex("#C8342B");
        var roof = snowy ? Color.FromHex("#F2F5F8") : Color.FromHex("#5C4A3E");
        // The box is raised by half its height so that it rests on the placement's position. The
        // arch doesn't use it, because a single box would close the road.
        void Foot(float w, float h) => WorldKit.Solid(scene, solids, p.Name, p.Position + new Vector3(0, h / 2, 0), new Vector3(w, h, w), yaw);
        switch (p.Variant)
        {
            case "mast":
                // Eight boxes of 4 m stacked to 32 m, each 0.06 m narrower than the one below,
                // from 0.9 down to 0.48 m, in alternating red and white.
                for (int k = 0; k < 8; k++) kit.Box(At(0, 2 + k * 4, 0), new Vector3(0.9f - k * 0.06f, 4, 0.9f - k * 0.06f), yaw, k % 2 == 0 ? red : white);
                kit.Box(At(0, 33, 0), new Vector3(2.6f, 0.3f, 0.3f), yaw, Color.FromHex("#3B4450"));
                kit.Box(At(0, 34.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), yaw, Color.FromHex("#FFD23F"));
                kit.Box(At(0, 0.6f, 0), new Vector3(3, 1.2f, 3), yaw, Color.FromHex("#8A8A8A"));
                Foot(3, 34);
                break;
            case "lighthouse":
                // Six drums of 3 m reach 18 m, where the lamp room begins; that is 2.2 m high, so
                // the roof cone starts at 20.2. A change of one height has to be carried up the
                // stack.
                for (int k = 0; k < 6; k++) kit.Cylinder(At(0, k * 3, 0), 2.2f - k * 0.2f, 3, k % 2 == 0 ? white : red);
                kit.Cylinder(At(0, 18, 0), 1.6f, 2.2f, Color.FromHex("#FFE9A6"));
                kit.Cone(At(0, 20.2f, 0), 1.9f, 2, red);
                kit.Box(At(0, 18, 0), new Vector3(4.6f, 0.3f, 4.6f), yaw, Color.FromHex("#3B4450"));
                kit.Shed(At(4.5f, 0, 0), yaw + 90, 4, 5, 2.6f, white, roof);
                Foot(4.4f, 20);
                break;
            case "chapel":
                kit.Shed(p.Position, yaw, 7, 11, 4.5f, Color.FromHex("#E8E2D4"), roof);
                // The tower ends at 12 m, its cone runs to 18 and the upright of the cross from 18
                // to 20, all on the same z of -6.5.
                kit.Box(At(0, 6, -6.5f), new Vector3(3, 12, 3), yaw, Color.FromHex("#E8E2D4"));
                kit.Cone(At(0, 12, -6.5f), 2.3f, 6, roof);
                kit.Box(At(0, 19, -6.5f), new Vector3(0.25f, 2, 0.25f), yaw, Color.FromHex("#C9A23A"));
                kit.Box(At(0, 19.3f, -6.5f), new Vector3(1.1f, 0.25f, 0.25f), yaw, Color.FromHex("#C9A23A"));
                Foot(8, 8);
                break;
            case "lookout":
            {
                var wood = Color.FromHex("#6B4A2F");
                foreach (var (x, z) in new[] { (-1.8f, -1.8f), (1.8f, -1.8f), (-1.8f, 1.8f), (1.8f, 1.8f) })
                    kit.Box(At(x * 0.8f, 8, z * 0.8f), new Vector3(0.35f, 16, 0.35f), yaw, wood);
                // Three platforms brace the legs at 4, 8 and 12 m; the cabin above fills 16 to 19
                // m and the roof sits on it.
                for (int k = 1; k < 4; k++) kit.Box(At(0, k * 4, 0), new Vector3(3.4f, 0.25f, 3.4f), yaw, wood);
                kit.Box(At(0, 17.5f, 0), new Vector3(4.2f, 3, 4.2f), yaw, Color.FromHex("#8C6B45"));
                // The pane's centre lies 2 cm in front of the cabin wall at z = -2.1, so its face
                // isn't buried in the wall.
                kit.Box(At(0, 17.8f, -2.12f), new Vector3(3.2f, 1.2f, 0.05f), yaw, Color.FromHex("#BFD6E0"));
                kit.Cone(At(0, 19, 0), 3.4f, 2.4f, snowy ? Color.FromHex("#F2F5F8") : red);
                Foot(3.4f, 19);
                break;
            }
            case "arch":
            {
                // Two rock legs either side of the road and a span over it, 11 m up.
                var rock = snowy ? Color.FromHex("#9AA3AA") : row.Biome.Bank;
                // Size.X is the free width between the legs. For 8 m, half is 5.5 and each 3 m
                // wide collider covers 4 to 7 m from the middle, which leaves the full 8 m open.
                float half = p.Size.X / 2 + 1.5f;
                foreach (float side in new[] { -1f, 1f })
                {
                    for (int k = 0; k < 4; k++)
                        kit.Box(At(side * (half + 0.3f * (k % 2)), 1.5f + k * 3, 0), new Vector3(3.2f - k * 0.2f, 3.1f, 4 - k * 0.3f), yaw + k * 7,
                            Color.Lerp(rock, Color.White, (k % 2) * 0.08f));
                    var leg = At(side * half, 6, 0);
                    // One collider a leg and none for the span, so a car passes between them. The
                    // suffix keeps the two names apart.
                    WorldKit.Solid(scene, solids, p.Name + (side < 0 ? "_L" : "_R"), leg, new Vector3(3, 12, 3.6f), yaw);
                }
                // The underside is at 13.2 - 1.3 = 11.9 m, just below the top of the leg blocks at
                // 12.05, so no gap shows between legs and span.
                kit.Box(At(0, 13.2f, 0), new Vector3(2 * half + 3.4f, 2.6f, 3.6f), yaw, rock);
                kit.Box(At(0, 14.9f, 0.3f), new Vector3(2 * half - 1, 1.2f, 2.6f), yaw + 3, Color.Lerp(rock, Color.White, 0.1f));
                break;
            }
            case "spire":
            {
                var rock = snowy ? Color.FromHex("#9AA3AA") : row.Biome.Bank;
                // The blocks are 3.1 m high but only 3 m apart, so they overlap. The sine and
                // cosine shift and the 13° twist a block give an uneven look that is the same on
                // each load.
                for (int k = 0; k < 7; k++)
                    kit.Box(At(0.3f * MathF.Sin(k * 1.3f), 1.5f + k * 3, 0.3f * MathF.Cos(k)), new Vector3(6 - k * 0.55f, 3.1f, 5.5f - k * 0.5f), yaw + k * 13,
                        Color.Lerp(rock, Color.White, (k % 3) * 0.07f));
                Foot(5, 21);
                break;
            }
            case "watertower":
            {
                var steel = Color.FromHex("#7D848A");
                foreach (var (x, z) in new[] { (-2f, -2f), (2f, -2f), (-2f, 2f), (2f, 2f) })
                    kit.Box(At(x, 6, z), new Vector3(0.3f, 12, 0.3f), yaw, steel);
                kit.Cylinder(At(0, 12, 0), 3.2f, 4.5f, Color.FromHex("#C9CED3"));
                kit.Cone(At(0, 16.5f, 0), 3.4f, 1.6f, Color.FromHex("#8E9AA5"));
                kit.Box(At(0, 14.2f, -3.15f), new Vector3(2.6f, 1, 0.1f), yaw, red);
                Foot(4.5f, 17);
                break;
            }
            case "windmill":
            {
                kit.Cylinder(p.Position, 3, 9, Color.FromHex("#E0D6C2"));
                kit.Cone(At(0, 9, 0), 3.3f, 3, roof);
                // Four sails on the front, turned a little.
                for (int k = 0; k < 4; k++)
                {
                    // The sails stand at 20, 110, 200 and 290 degrees. Each centre is 3.6 m from
                    // the hub and each sail 6.8 m long, so it runs from 0.2 to 7 m out. The box is
                    // long in Y, so its tilt is counted from the vertical: 70° for the first sail.
                    float a = k * 90 + 20;
                    var dir = new Vector3(MathF.Cos(a * MathEx.Deg2Rad), MathF.Sin(a * MathEx.Deg2Rad), 0);
                    var c = new Vector3(0, 9.5f, -3.4f) + dir * 3.6f;
                    kit.Box(At(c.X, c.Y, c.Z), new Vector3(1.4f, 6.8f, 0.1f), yaw, Color.FromHex("#F4F1EA"), 0, 90 - a);
                }
                Foot(5.5f, 12);
                break;
            }
            // The farm's silos and barn also serve as the fallback for any variant not named
            // above, null included.
            default:
                kit.Silo(p.Position, 2.6f, 14);
                kit.Silo(At(6, 0, 0), 2.2f, 11);
                kit.Shed(At(-9, 0, 2), yaw + 90, 9, 13, 5, Color.FromHex("#A33B32"), roof);
                Foot(5, 14);
                break;
        }
    }
}
