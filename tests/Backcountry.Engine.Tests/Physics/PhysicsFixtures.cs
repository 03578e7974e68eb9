/*
 * Shared helpers for the physics tests: a quiet runtime, a one-call scene load, ready-made ground
 * and boxes, and a probe that records messages. A test usually creates the runtime, builds its
 * objects inside the load callback, then runs time and reads the probe or the bodies.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Physics;

namespace Backcountry.Engine.Tests.Physics;

/// <summary>Collects the physics messages its object receives.</summary>
sealed class PhysicsProbe : Behaviour, ICollisionHandler, ITriggerHandler
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();
    public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    public void OnCollisionEnter(Collision collision)
    {
        // The text log keeps the order among all message kinds; the collision itself is kept for
        // checks on contacts and velocity.
        Events.Add("hit " + collision.GameObject.Name);
        Collisions.Add(collision);
    }
}

static class PhysicsFixtures
{
    public static Runtime NewRuntime() => new(new RuntimeOptions { EchoLog = false });

    public static Scene Load(Runtime rt, Action<Scene> build)
    {
        rt.Scenes.Register("Test", build);
        rt.Scenes.Load("Test");
        // The zero-length frame switches the scene in and runs its build callback without a
        // physics step, so variables the callback assigns are set on return.
        rt.Frame(0);
        return rt.ActiveScene;
    }

    /// <summary>A static ground box whose top face is at y = <paramref name="top"/>.</summary>
    public static GameObject Ground(Scene s, float top = 0, float size = 400)
    {
        var g = s.Create("Ground");
        // The box is 1 m thick, so its centre lies half a metre below the top.
        g.Transform.Position = new Vector3(0, top - 0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return g;
    }

    public static (GameObject go, Rigidbody rb) Box(Scene s, string name, Vector3 position, Vector3 size, float mass = 1)
    {
        var go = s.Create(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return (go, rb);
    }
}
