using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Backcountry.Engine.Physics;

public sealed partial class PhysicsWorld
{
    readonly List<PendingCollision> _collisions = new();
    readonly HashSet<Arbiter> _arbitersThisStep = new();
    readonly List<(Collider trigger, Collider other, bool enter)> _triggerEvents = new();

    readonly record struct PendingCollision(Collider A, Collider B, Vector3 VelocityBRelativeToA, ContactPoint[] ContactsForA);

    /// <summary>Collision begins gathered during the step; Jitter2 raises them on the stepping thread.</summary>
    void OnBeginCollide(Arbiter arbiter)
    {
        if (!_arbitersThisStep.Add(arbiter)) return; // raised on both bodies of the pair
        ref ContactData cd = ref arbiter.Handle.Data;
        RigidBody b1 = arbiter.Body1, b2 = arbiter.Body2;
        if (b1.Tag is not PhysicsBody body1 || b2.Tag is not PhysicsBody body2) return;
        // Each body's collider in the pair, in the bodies' order.
        var c1 = body1.ColliderOfShapeIds(cd.Key.Key1, cd.Key.Key2);
        var c2 = body2.ColliderOfShapeIds(cd.Key.Key1, cd.Key.Key2);
        if (c1 is null || c2 is null) return;
        if (c1.IsTrigger || c2.IsTrigger) return;

        var contacts = new List<ContactPoint>(4);
        Vector3 relative = Vector3.Zero;
        int live = 0;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (1u << i)) == 0) continue;
            ContactData.Contact c = i switch { 0 => cd.Contact0, 1 => cd.Contact1, 2 => cd.Contact2, _ => cd.Contact3 };
            JVector p1 = b1.Position + c.RelativePosition1, p2 = b2.Position + c.RelativePosition2;
            JVector v1 = b1.Velocity + JVector.Cross(b1.AngularVelocity, p1 - b1.Position);
            JVector v2 = b2.Velocity + JVector.Cross(b2.AngularVelocity, p2 - b2.Position);
            relative += (Vector3)(v2 - v1);
            // The normal pushes body 2 along +normal; for collider 1 the normal points from the other towards it.
            contacts.Add(new ContactPoint((Vector3)((p1 + p2) * 0.5f), -(Vector3)c.Normal, c1, c2));
            live++;
        }
        if (live == 0)
        {
            relative = (Vector3)(b2.Velocity - b1.Velocity);
        }
        else relative /= live;
        _collisions.Add(new PendingCollision(c1, c2, relative, contacts.ToArray()));
    }

    /// <summary>Raises the trigger and collision messages gathered by the last step.</summary>
    internal void DispatchEvents()
    {
        _arbitersThisStep.Clear();
        if (_collisions.Count == 0 && _triggerEvents.Count == 0) return;

        var collisions = _collisions.ToArray();
        _collisions.Clear();
        var triggers = _triggerEvents.ToArray();
        _triggerEvents.Clear();

        foreach (var (trigger, other, enter) in triggers)
        {
            if (enter)
            {
                SendTrigger(trigger, other, true);
                SendTrigger(other, trigger, true);
            }
            else
            {
                SendTrigger(trigger, other, false);
                SendTrigger(other, trigger, false);
            }
        }

        foreach (var pc in collisions)
        {
            if (pc.A.IsDestroyed || pc.B.IsDestroyed) continue;
            var forA = new Collision
            {
                Collider = pc.B,
                GameObject = pc.B.GameObject,
                RelativeVelocity = pc.VelocityBRelativeToA,
                Contacts = pc.ContactsForA,
            };
            var flipped = new ContactPoint[pc.ContactsForA.Length];
            for (int i = 0; i < flipped.Length; i++)
            {
                var c = pc.ContactsForA[i];
                flipped[i] = new ContactPoint(c.Point, -c.Normal, pc.B, pc.A);
            }
            var forB = new Collision
            {
                Collider = pc.A,
                GameObject = pc.A.GameObject,
                RelativeVelocity = -pc.VelocityBRelativeToA,
                Contacts = flipped,
            };
            SendCollision(pc.A, forA);
            SendCollision(pc.B, forB);
        }
    }

    void SendTrigger(Collider receiver, Collider other, bool enter)
    {
        if (receiver.IsDestroyed) return;
        var own = receiver.GameObject;
        Deliver(own, b => { if (enter) b.OnTriggerEnter(other); else b.OnTriggerExit(other); });
        var rbObject = receiver.AttachedRigidbody?.GameObject;
        if (rbObject is not null && rbObject != own)
            Deliver(rbObject, b => { if (enter) b.OnTriggerEnter(other); else b.OnTriggerExit(other); });
    }

    void SendCollision(Collider receiver, Collision collision)
    {
        if (receiver.IsDestroyed) return;
        var own = receiver.GameObject;
        Deliver(own, b => b.OnCollisionEnter(collision));
        var rbObject = receiver.AttachedRigidbody?.GameObject;
        if (rbObject is not null && rbObject != own) Deliver(rbObject, b => b.OnCollisionEnter(collision));
    }

    void Deliver(Core.GameObject target, Action<Core.Behaviour> call)
    {
        if (target.IsDestroyed) return;
        foreach (var component in target.Components.ToArray())
        {
            if (component is not Core.Behaviour b || !b.IsActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { _runtime.ReportException(e, $"physics message of {b}"); }
        }
    }

    /// <summary>
    /// Turns trigger contacts into overlap records instead of collision response, and reports enter and exit once
    /// per (trigger, other collider) pair. A pair stays inside while the other body sleeps (sleeping bodies get no
    /// narrow phase), and leaves only after two steps in a row without overlap (the first step after waking has none).
    /// </summary>
    sealed class TriggerFilter(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        readonly HashSet<(Collider trigger, Collider other)> _now = new();
        readonly Dictionary<(Collider trigger, Collider other), int> _inside = new();
        readonly List<(Collider, Collider)> _order = new();
        readonly List<(Collider, Collider)> _leaving = new();

        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pA, ref JVector pB, ref JVector normal, ref float penetration)
        {
            var ca = owner.ColliderOf(a);
            var cb = owner.ColliderOf(b);
            bool ta = ca is { IsTrigger: true }, tb = cb is { IsTrigger: true };
            if (!ta && !tb) return inner?.Filter(a, b, ref pA, ref pB, ref normal, ref penetration) ?? true;
            if (penetration >= 0 && ca is not null && cb is not null)
            {
                if (ta) Record(ca, cb);
                else Record(cb, ca);
            }
            return false;
        }

        void Record(Collider trigger, Collider other)
        {
            if (_now.Add((trigger, other)) && !_inside.ContainsKey((trigger, other))) _order.Add((trigger, other));
        }

        /// <summary>Compares this step's overlaps with the pairs inside and queues enter and exit messages.</summary>
        public void EndStep()
        {
            // New pairs in the order the narrow phase met them (deterministic in Deterministic solve mode).
            foreach (var pair in _order)
            {
                if (!_now.Contains(pair) || _inside.ContainsKey(pair)) continue;
                _inside[pair] = 0;
                owner._triggerEvents.Add((pair.Item1, pair.Item2, true));
            }
            _order.Clear();

            _leaving.Clear();
            foreach (var pair in _inside.Keys) _leaving.Add(pair);
            foreach (var pair in _leaving)
            {
                if (_now.Contains(pair)) { _inside[pair] = 0; continue; }
                bool asleep = !(pair.Item2.Body?.Jitter.IsActive ?? false) && !(pair.Item1.Body?.Jitter.IsActive ?? false);
                if (asleep) continue;
                int missed = _inside[pair] + 1;
                if (missed >= 2)
                {
                    _inside.Remove(pair);
                    owner._triggerEvents.Add((pair.Item1, pair.Item2, false));
                }
                else _inside[pair] = missed;
            }
            _now.Clear();
        }

        /// <summary>Drops the pairs of a collider that left the world; no exit is reported for them.</summary>
        public void Forget(Collider c)
        {
            _leaving.Clear();
            foreach (var pair in _inside.Keys) if (pair.trigger == c || pair.other == c) _leaving.Add(pair);
            foreach (var pair in _leaving) _inside.Remove(pair);
            _now.RemoveWhere(p => p.trigger == c || p.other == c);
        }

        public void Forget(PhysicsBody body)
        {
            foreach (var c in body.Colliders) Forget(c);
        }
    }
}
