using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Probing;

namespace Backcountry.Game.Content.Dev;

/// <summary>
/// A developer's scene for the probe scanner on the menu world's first checkpoint course: a grid of scan points
/// high over the start pointing down, the "ShotScan" button (or the P key) that scans, and "OctreeHits" (or O) that
/// marks where the octree's triangle query meets the drawn meshes. Each scan adds two markers per landed ray.
/// </summary>
public static class ProbeScanScene
{
    public const string Name = "ProbeScan";
    public const int GridSide = 7;
    public const float Spacing = 5f, Height = 30f, DuplicateY = 2.5f;

    public static void Build(Scene scene)
    {
        var (level, _) = CourseViewerScene.Build(scene, parking: false, n: 0, snow: false);
        var start = level.Start.Position;

        var scannerObject = scene.Create("LazerProbeScaner");
        scannerObject.Transform.Position = start + new Vector3(0, Height, -12);
        var scanner = scannerObject.AddComponent<LazerProbeScaner>();
        scanner.duplicateY = DuplicateY;
        var down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        for (int z = 0; z < GridSide; z++)
            for (int x = 0; x < GridSide; x++)
            {
                var probe = scene.Create($"ScanProbe_{z * GridSide + x}", scannerObject.Transform);
                probe.Transform.LocalPosition = new Vector3((x - GridSide / 2) * Spacing, 0, (z - GridSide / 2) * Spacing);
                probe.Transform.Rotation = down;
            }

        var view = scene.Create("ProbePointView").AddComponent<ProbePointView>();
        view.scanner = scanner;
        scene.Create("ProbeKeys").AddComponent<ProbeKeys>().Set(scanner, view);

        var canvas = UiKit.Canvas(scene).Transform;
        UiKit.PrimaryButton(canvas, nameof(LazerProbeScaner.ShotScan), "Scan (P)", new Vector2(-150, 50), new Vector2(240, 64), scanner.ShotScan,
            UiAnchor.TopRight);
        UiKit.SecondaryButton(canvas, "OctreeHits", "Octree (O)", new Vector2(-410, 50), new Vector2(240, 64), view.ShowOctreeHits,
            UiAnchor.TopRight);
        var count = UiKit.Label(canvas, "ProbeCount", "", new Vector2(200, 40), new Vector2(360, 36), 24, "bold", TextAlign.Left, anchor: UiAnchor.TopLeft);
        count.Outline = UiKit.Palette.TextShadow;
        view.countLabel = count;
    }
}

/// <summary>P scans, O marks the octree's hits.</summary>
public sealed class ProbeKeys : Behaviour
{
    LazerProbeScaner? _scanner;
    ProbePointView? _view;

    public void Set(LazerProbeScaner scanner, ProbePointView view) => (_scanner, _view) = (scanner, view);

    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(Engine.Input.Key.P)) _scanner?.ShotScan();
        if (Runtime.Input.GetKeyDown(Engine.Input.Key.O)) _view?.ShowOctreeHits();
    }
}
