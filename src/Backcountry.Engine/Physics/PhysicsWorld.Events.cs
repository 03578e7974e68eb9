using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Backcountry.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Messages gathered by a step, and a second set of lists that the dispatch walks while the first fills again.
    List<PendingCollision> _collisions = new(), _dispatchedCollisions = new();
    List<ContactPoint> _contacts = new(), _dispatchedContacts = new();
    List<(Collider trigger, Collider other, bool enter)> _triggerEvents = new(), _dispatchedTriggers = new();
    readonly HashSet<Arbiter> _arbitersThisStep = new();
    // Behaviours a message goes to, copied before the calls (a handler may add or remove components); one list per
    // nesting depth, so a message sent from inside a handler does not overwrite the outer one.
    readonly List<List<Core.Behaviour>> _receivers = new();
    int _deliverDepth;

    /// <summary>A collision begin: the colliders as the bodies are ordered, and its contacts in <see cref="_contacts"/>, as seen from A.</summary>
    readonly record struct PendingCollision(Collider A, Collider B, Vector3 VelocityBRelativeToA, int FirstContact, int ContactCount);

    enum Message { TriggerEnter, TriggerExit, CollisionEnter }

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

        int first = _contacts.Count;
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
            _contacts.Add(new ContactPoint((Vector3)((p1 + p2) * 0.5f), -(Vector3)c.Normal, c1, c2));
            live++;
        }
        if (live == 0)
        {
            relative = (Vector3)(b2.Velocity - b1.Velocity);
        }
        else relative /= live;
        _collisions.Add(new PendingCollision(c1, c2, relative, first, live));
    }

    /// <summary>
    /// Raises the trigger and collision messages gathered by the last step. A <see cref="Collision"/> is made only for
    /// an object with a behaviour that implements <see cref="ICollisionHandler"/>, so contacts nobody listens to cost nothing.
    /// </summary>
    internal void DispatchEvents()
    {
        _arbitersThisStep.Clear();
        if (_collisions.Count == 0 && _triggerEvents.Count == 0) return;

        (_collisions, _dispatchedCollisions) = (_dispatchedCollisions, _collisions);
        (_contacts, _dispatchedContacts) = (_dispatchedContacts, _contacts);
        (_triggerEvents, _dispatchedTriggers) = (_dispatchedTriggers, _triggerEvents);
        try
        {
            foreach (var (trigger, other, enter) in _dispatchedTriggers)
            {
                var message = enter ? Message.TriggerEnter : Message.TriggerExit;
                SendTrigger(trigger, other, message);
                SendTrigger(other, trigger, message);
            }

            foreach (var pc in _dispatchedCollisions)
            {
                if (pc.A.IsDestroyed || pc.B.IsDestroyed) continue;
                SendCollision(pc, toB: false);
                SendCollision(pc, toB: true);
            }
        }
        finally
        {
            _dispatchedTriggers.Clear();
            _dispatchedCollisions.Clear();
            _dispatchedContacts.Clear();
        }
    }

    void SendTrigger(Collider receiver, Collider other, Message message)
    {
        if (receiver.IsDestroyed) return;
        var own = receiver.GameObject;
        Collision? none = null;
        Deliver(own, message, other, default, ref none);
        var rbObject = receiver.AttachedRigidbody?.GameObject;
        if (rbObject is not null && rbObject != own) Deliver(rbObject, message, other, default, ref none);
    }

    void SendCollision(in PendingCollision pc, bool toB)
    {
        var receiver = toB ? pc.B : pc.A;
        if (receiver.IsDestroyed) return;
        // Made at the first behaviour that handles it, then shared by every receiver on this side.
        Collision? collision = null;
        var own = receiver.GameObject;
        Deliver(own, Message.CollisionEnter, null, pc, ref collision, toB);
        var rbObject = receiver.AttachedRigidbody?.GameObject;
        if (rbObject is not null && rbObject != own) Deliver(rbObject, Message.CollisionEnter, null, pc, ref collision, toB);
    }

    void Deliver(Core.GameObject target, Message message, Collider? other, in PendingCollision pc, ref Collision? collision, bool toB = false)
    {
        if (target.IsDestroyed) return;
        if (_deliverDepth == _receivers.Count) _receivers.Add(new List<Core.Behaviour>());
        var receivers = _receivers[_deliverDepth++];
        try
        {
            foreach (var component in target.Components)
                if (component is Core.Behaviour b) receivers.Add(b);
            foreach (var b in receivers)
            {
                if (!b.IsActiveAndEnabled) continue;
                try
                {
                    switch (message)
                    {
                        case Message.TriggerEnter: (b as ITriggerHandler)?.OnTriggerEnter(other!); break;
                        case Message.TriggerExit: (b as ITriggerHandler)?.OnTriggerExit(other!); break;
                        default:
                            if (b is not ICollisionHandler handler) break;
                            collision ??= MakeCollision(pc, toB);
                            handler.OnCollisionEnter(collision);
                            break;
                    }
                }
                catch (Exception e) { _runtime.ReportException(e, $"physics message of {b}"); }
            }
        }
        finally
        {
            receivers.Clear();
            _deliverDepth--;
        }
    }

    /// <summary>The collision as side A (or B) sees it: the other collider, the other's velocity relative to it, its contacts.</summary>
    Collision MakeCollision(in PendingCollision pc, bool forB)
    {
        var contacts = new ContactPoint[pc.ContactCount];
        for (int i = 0; i < contacts.Length; i++)
        {
            var c = _dispatchedContacts[pc.FirstContact + i];
            contacts[i] = forB ? new ContactPoint(c.Point, -c.Normal, pc.B, pc.A) : c;
        }
        var other = forB ? pc.A : pc.B;
        return new Collision
        {
            Collider = other,
            GameObject = other.GameObject,
            RelativeVelocity = forB ? -pc.VelocityBRelativeToA : pc.VelocityBRelativeToA,
            Contacts = contacts,
        };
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
