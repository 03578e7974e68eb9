/*
 * Checks when still renderers that share a material are merged into one batch, and when a batch is
 * given up again. World's Frames passes the runtime's renderer list to the batcher a number of
 * times, and Drawn builds a render queue and names each batch by its members. A test adds or
 * changes objects, runs enough updates for them to settle, then compares what is drawn or built.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.Tests.Core;

namespace Backcountry.Engine.Tests.Rendering;

public class StaticBatcherTests
{
    sealed class World
    {
        public readonly Runtime Runtime = Fixtures.NewRuntime();
        public Camera Camera = null!;
        public readonly Material Stone = new("stone", new Color(0.5f, 0.5f, 0.5f));
        public readonly Material Wood = new("wood", new Color(0.6f, 0.4f, 0.2f));

        public World()
        {
            Fixtures.Load(Runtime, "Test", scene => Camera = scene.Create("Camera").AddComponent<Camera>());
        }

        public StaticBatcher Batcher => Runtime.Render.StaticBatches;

        public MeshRenderer Add(string name, Vector3 position, Material material, Mesh? mesh = null, int layer = Layers.Default)
        {
            var go = Runtime.CreateObject(name);
            go.Layer = layer;
            go.Transform.Position = position;
            var r = go.AddComponent<MeshRenderer>();
            // Without a mesh argument each renderer gets its own box, so merging can't depend on a
            // shared mesh object.
            r.Mesh = mesh ?? MeshBuilder.Box(Vector3.One);
            r.Material = material;
            return r;
        }

        /// <summary>Runs the batcher as the backend does, once per drawn frame.</summary>
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Batcher.Update(Runtime.Render.Renderers);
        }

        /// <summary>What a camera would draw: renderer names, a batch as "[a+b+…]" of its members in name order.</summary>
        public string[] Drawn()
        {
            // Members are sorted within a batch and the items among themselves, so the result
            // doesn't depend on merge or draw order.
            var q = new RenderQueue();
            q.Build(Camera);
            return q.Opaque.Concat(q.Transparent)
                .Select(i => i.Batch is { } b ? "[" + string.Join("+", b.Members.Select(m => m.Name).Order()) + "]" : i.Renderer.Name)
                .Order().ToArray();
        }
    }

    [Fact]
    public void StillRenderersSharingAMaterial_AreDrawnAsOneMergedMesh_OnceSettled()
    {
        var w = new World();
        w.Add("a", new Vector3(0, 0, -10), w.Stone);
        w.Add("b", new Vector3(2, 0, -10), w.Stone);
        w.Add("c", new Vector3(4, 0, -10), w.Stone, MeshBuilder.Cylinder(0.5f, 1f));

        w.Frames(StaticBatcher.SettleFrames);
        Assert.Equal(["a", "b", "c"], w.Drawn()); // not yet settled

        // Merging falls due somewhere after SettleFrames updates and by 2 × SettleFrames + 1 in
        // total, which is why other tests wait 2 × SettleFrames + 2 for a first merge.
        w.Frames(StaticBatcher.SettleFrames + 1);
        Assert.Equal(["[a+b+c]"], w.Drawn());
        var batch = Assert.Single(w.Batcher.Built);
        // A box has six faces of two triangles, so the two boxes bring 12 each and the cylinder
        // adds its own count.
        Assert.Equal(12 + 12 + MeshBuilder.Cylinder(0.5f, 1f).TriangleCount, batch.Mesh!.TriangleCount);
        // Merged in world space: the batch reaches from the left box to the right one.
        Assert.Equal(-0.5f, batch.Bounds.Min.X, 3);
        // The rightmost member is the cylinder, centred at x = 4 and reaching 0.5 further.
        Assert.Equal(4.5f, batch.Bounds.Max.X, 3);
    }

    [Fact]
    public void RenderersThatMustDrawApart_AreNotMerged()
    {
        var w = new World();
        w.Add("stone", new Vector3(0, 0, -10), w.Stone);
        w.Add("wood", new Vector3(1, 0, -10), w.Wood);                                      // other material
        w.Add("props", new Vector3(2, 0, -10), w.Stone, layer: Layers.Props);               // other layer
        w.Add("far cell", new Vector3(100, 0, -10), w.Stone);                               // other ground cell
        var glass = new Material("glass", new Color(1, 1, 1, 0.5f)) { Transparent = true };
        w.Add("glass 1", new Vector3(0, 1, -10), glass);                                     // transparent: sorted per object
        w.Add("glass 2", new Vector3(1, 1, -10), glass);
        w.Add("big", new Vector3(4, 0, -10), w.Stone, MeshBuilder.Plane(4, 4, 32));          // too many triangles
        w.Add("no shadow", new Vector3(3, 0, -10), w.Stone).CastShadows = false;            // other shadow setting

        // This is at least the 2 × SettleFrames + 1 updates that suffice for a merge elsewhere, so
        // an empty list means the objects were kept apart and not that it was too early.
        w.Frames(StaticBatcher.SettleFrames * 3);
        Assert.Empty(w.Batcher.Built);
    }

    [Fact]
    public void MovedOrDisabledMember_LeavesItsBatch_AndTheRestMergeAgainAfterSettling()
    {
        var w = new World();
        var a = w.Add("a", new Vector3(0, 0, -10), w.Stone);
        w.Add("b", new Vector3(2, 0, -10), w.Stone);
        var c = w.Add("c", new Vector3(4, 0, -10), w.Stone);
        w.Frames(StaticBatcher.SettleFrames * 2 + 2);
        Assert.Equal(["[a+b+c]"], w.Drawn());

        // Moved into another ground cell: drawn where it is now, the rest one by one until they settle again.
        a.Transform.Position = new Vector3(40, 0, -60);
        w.Frames(1);
        // One update is enough to notice the move. The merged mesh still holds a at its old place,
        // so the whole batch has to go, not just that member.
        Assert.Equal(["a", "b", "c"], w.Drawn());
        // The two that stayed put need only SettleFrames + 1 more updates, while a has no partner
        // in its new cell.
        w.Frames(StaticBatcher.SettleFrames + 1);
        Assert.Equal(["[b+c]", "a"], w.Drawn());

        // Back again: it rejoins once it has stood still for a while.
        a.Transform.Position = new Vector3(0.5f, 0.5f, -10);
        // The returning member has to settle first, and then b and c must give up their own batch
        // for one that takes in all three.
        w.Frames(StaticBatcher.SettleFrames * 2 + 2);
        Assert.Equal(["[a+b+c]"], w.Drawn());

        c.Enabled = false;
        // The merged mesh still contains c, so drawing it would show a disabled object; a and b
        // fall back to their own meshes within the same build.
        Assert.Equal(["a", "b"], w.Drawn()); // at once, without waiting for the next update
        c.Enabled = true;
        w.Runtime.Destroy(a.GameObject);
        w.Runtime.Frame(0);
        // With c enabled again and a destroyed, the survivors must form a new batch without any
        // trace of a.
        w.Frames(StaticBatcher.SettleFrames * 3);
        Assert.Equal(["[b+c]"], w.Drawn());
    }

    [Fact]
    public void RepaintedMaterial_IsDrawnByTheBatch_WithoutRebuilding()
    {
        var w = new World();
        w.Add("a", new Vector3(0, 0, -10), w.Stone);
        w.Add("b", new Vector3(2, 0, -10), w.Stone);
        w.Frames(StaticBatcher.SettleFrames * 2 + 2);
        var mesh = Assert.Single(w.Batcher.Built).Mesh;

        // The batch refers to the material instead of baking its colour into the mesh, so the new
        // colour shows while the mesh stays the very same object.
        w.Stone.Color = Color.Red;
        w.Frames(1);
        var q = new RenderQueue();
        q.Build(w.Camera);
        var item = Assert.Single(q.Opaque);
        Assert.Same(mesh, item.Mesh);
        Assert.Equal(Color.Red, item.Material!.Color);
    }
}
