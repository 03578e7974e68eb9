/*
 * Checks the geometry of transforms: world poses composed through a parent, Euler angle
 * conversion, aiming at a point and the rule against cycles in the hierarchy. Expected values are
 * worked out by hand with forward along -Z, and vectors are compared by distance because rotations
 * bring rounding.
 */
using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Engine.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildWorldPose_ComposesParentPositionRotationAndScale()
    {
        using var rt = Fixtures.NewRuntime();
        var scene = Fixtures.Load(rt, "S", _ => { });
        var parent = scene.Create("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = scene.Create("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, -1); // one unit forward in the parent

        // Yaw 90° turns forward (−Z) to −X.
        Near(new Vector3(-1, 0, 0), parent.Transform.Forward);
        // The local (0, 0, -1) is scaled to (0, 0, -2), turned by the yaw to (-2, 0, 0) and moved
        // by (10, 0, 0), which gives (8, 0, 0).
        Near(new Vector3(8, 0, 0), child.Transform.Position);
        Near(new Vector3(0, 0, -1), parent.Transform.InverseTransformPoint(child.Transform.Position));

        child.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(8, 0, 0), child.Transform.Position);
        // The parent's scale moves into the child's local scale, as nothing above it supplies the
        // factor 2 any more.
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 135, 0)]
    [InlineData(10, 200, 45)]
    [InlineData(350, 20, 300)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = MathEx.FromEuler(x, y, z);
        var back = MathEx.FromEuler(MathEx.ToEuler(q));
        // Compares rotations, not angles, since different angles can describe the same turn. The
        // absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget()
    {
        using var rt = Fixtures.NewRuntime();
        var scene = Fixtures.Load(rt, "S", _ => { });
        var cam = scene.Create("Cam");
        cam.Transform.Position = new Vector3(0, 5, 10);
        cam.Transform.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -5, -10)), cam.Transform.Forward);
        // The forward direction alone would also allow an upside-down camera; this rules that out.
        Assert.True(cam.Transform.Up.Y > 0);
    }

    [Fact]
    public void SetParent_RefusesACycle()
    {
        using var rt = Fixtures.NewRuntime();
        var scene = Fixtures.Load(rt, "S", _ => { });
        var a = scene.Create("A");
        var b = scene.Create("B", a.Transform);
        // B is already a child of A, so hanging A under B would close a loop.
        var e = Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Contains("descendant", e.Message);
    }
}
