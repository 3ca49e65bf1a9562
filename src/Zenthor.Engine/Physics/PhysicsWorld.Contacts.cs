/*
 * Turns the begin and end reports Jitter makes during a step into contact pairs and notices, then
 * passes those notices to components. The callbacks only append to `_raw`; `ProcessContactEvents`
 * later sorts that list, updates the live pairs and queues enter, stay and exit notices in
 * `_outbox`. `DeliverContacts` then sends them, so component handlers run outside the step. Shapes
 * leaving the world come in through `EndPairsOf`, which ends their pairs without waiting for
 * Jitter. A live contact sits in both `_contacts` and `_contactIndex`, and the two must change
 * together.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zenthor.Engine;

/// <summary>Contacts and trigger overlaps: found during and after the step, delivered after it.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<RawContactEvent> _raw = new(64);
    /// <summary>
    /// Finds a pair by its two shape ids, while `_contacts` holds the same pairs for walking by
    /// position. Each pair's `Index` is its place in that list.
    /// </summary>
    private readonly Dictionary<PairKey, ShapePair> _contactIndex = new(128);
    private readonly List<ShapePair> _contacts = new(128);
    private readonly Dictionary<PairKey, ShapePair> _overlapIndex = new(32);
    private readonly List<ShapePair> _overlaps = new(32);
    // Pairs made when the world is: a crowd's first contacts take them from here, not from the heap.
    private const int PairPoolSize = 64;
    private readonly Stack<ShapePair> _pairPool = new(PairPoolSize);
    /// <summary>
    /// One instance reused for every collision call, so a handler that keeps the reference will see
    /// its values overwritten by the next notice.
    /// </summary>
    private readonly Collision _collision = new();
    private List<Notice> _outbox = new(128);
    private List<Notice> _sending = new(128);
    private long _step;

    /// <summary>Called by Jitter inside the step, on the stepping thread, when two shapes start touching.</summary>
    internal void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        ReadContact(ref data, arbiter.Body1, out var point, out var normal);
        // `Sequence` takes the count before the add, so it runs 0, 1, 2 in order of arrival. The
        // velocities are read here because the event is processed only later.
        _raw.Add(new RawContactEvent
        {
            First = data.Key.Key1,
            Second = data.Key.Key2,
            Began = true,
            Sequence = _raw.Count,
            Point = point,
            Normal = normal,
            RelativeVelocity = (Vector3)arbiter.Body2.Velocity - (Vector3)arbiter.Body1.Velocity,
        });
    }

    /// <summary>
    /// Records the key alone. The exit notice takes its point and normal from the stored pair.
    /// </summary>
    internal void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        _raw.Add(new RawContactEvent { First = data.Key.Key1, Second = data.Key.Key2, Began = false, Sequence = _raw.Count });
    }

    /// <summary>Delivers the notifications of the last step to the components of both parties.</summary>
    internal void DeliverContacts()
    {
        if (_outbox.Count == 0)
        {
            return;
        }

        // Notifications raised while delivering (a collider removed by a handler) wait for the next delivery.
        (_outbox, _sending) = (_sending, _outbox);
        // Handlers can cause new notices, but those go to the other list, so this one does not
        // change while it is walked.
        for (var i = 0; i < _sending.Count; i++)
        {
            Send(_sending[i]);
        }

        _sending.Clear();
    }

    /// <summary>
    /// Averages the offsets of the contact slots in use and takes the normal of the lowest such
    /// slot. With slots 1 and 3 in use, the point is body 1's position plus half the sum of their
    /// offsets, and the normal is that of slot 1.
    /// </summary>
    private static void ReadContact(ref ContactData data, JBody body1, out Vector3 point, out Vector3 normal)
    {
        var mask = data.UsageMask;
        var sum = Vector3.Zero;
        normal = Vector3.Zero;
        var count = 0;
        if ((mask & ContactData.MaskContact0) != 0)
        {
            sum += data.Contact0.RelativePosition1;
            normal = data.Contact0.Normal;
            count++;
        }

        if ((mask & ContactData.MaskContact1) != 0)
        {
            sum += data.Contact1.RelativePosition1;
            normal = count == 0 ? data.Contact1.Normal : normal;
            count++;
        }

        if ((mask & ContactData.MaskContact2) != 0)
        {
            sum += data.Contact2.RelativePosition1;
            normal = count == 0 ? data.Contact2.Normal : normal;
            count++;
        }

        if ((mask & ContactData.MaskContact3) != 0)
        {
            sum += data.Contact3.RelativePosition1;
            normal = count == 0 ? data.Contact3.Normal : normal;
            count++;
        }

        // With no slot in use this gives the body's own position, and the normal stays zero; the
        // count check avoids dividing by zero.
        point = (Vector3)body1.Position + (count > 0 ? sum / count : Vector3.Zero);
    }

    /// <summary>Turns the step's begin and end events into contact pairs and notifications; every other pair stays.</summary>
    private void ProcessContactEvents()
    {
        // Jitter reports pairs in the order of its broad phase; sorting by shape makes the order repeatable.
        if (_raw.Count > 1)
        {
            _raw.Sort(RawEventOrder);
        }

        // A pair that begins and ends in one step gets both an enter and an exit, and is gone
        // before the stay loop below.
        for (var i = 0; i < _raw.Count; i++)
        {
            var e = _raw[i];
            var key = new PairKey(e.First, e.Second);
            if (e.Began)
            {
                // Drops a begin for a pair already live, which would otherwise enter twice, and
                // one whose shape is no longer registered in `_shapes`.
                if (_contactIndex.ContainsKey(key) || !_shapes.TryGetValue(e.First, out var a) || !_shapes.TryGetValue(e.Second, out var b))
                {
                    continue;
                }

                var pair = RentPair(key, a, b);
                pair.Point = e.Point;
                pair.Normal = e.Normal;
                pair.Index = _contacts.Count;
                _contacts.Add(pair);
                _contactIndex.Add(key, pair);
                Queue(NoticeKind.CollisionEnter, a, b, e.Point, e.Normal, e.RelativeVelocity);
            }
            else if (_contactIndex.Remove(key, out var pair))
            {
                RemovePairAt(_contacts, pair);
                // Must come before `ReturnPair`, which clears the shapes, point and normal read
                // here.
                Queue(NoticeKind.CollisionExit, pair.First, pair.Second, pair.Point, pair.Normal, RelativeVelocity(pair));
                ReturnPair(pair);
            }
        }

        _raw.Clear();
        for (var i = 0; i < _contacts.Count; i++)
        {
            var pair = _contacts[i];
            // Stamped by `RentPair` in this step, so its enter is already queued; stay notices
            // start with the next step.
            if (pair.SinceStep == _step)
            {
                continue;
            }

            // Refreshes the stored point and normal, which a later exit also reports. Without an
            // arbiter the last known values are kept.
            if (Jitter.GetArbiter(pair.Key.First, pair.Key.Second, out var arbiter))
            {
                ReadContact(ref arbiter.Handle.Data, arbiter.Body1, out pair.Point, out pair.Normal);
            }

            Queue(NoticeKind.CollisionStay, pair.First, pair.Second, pair.Point, pair.Normal, RelativeVelocity(pair));
        }
    }

    /// <summary>
    /// Second less first: velocities of (1,0,0) and (3,0,0) give (2,0,0). `Send` relies on this
    /// order when it flips the sign for the second party.
    /// </summary>
    private static Vector3 RelativeVelocity(ShapePair pair) =>
        (Vector3)pair.Second.Owner.Body.Velocity - (Vector3)pair.First.Owner.Body.Velocity;

    /// <summary>A shape leaves the world: its contacts and overlaps end, and the remaining party hears of it.</summary>
    private void EndPairsOf(ColliderShape shape)
    {
        // Walks backwards because removal fills the gap with the last pair. Taking out index 2 of
        // 5 brings in the pair from index 4, which has already been checked.
        for (var i = _contacts.Count - 1; i >= 0; i--)
        {
            var pair = _contacts[i];
            if (pair.First == shape || pair.Second == shape)
            {
                _contactIndex.Remove(pair.Key);
                RemovePairAt(_contacts, pair);
                Queue(NoticeKind.CollisionExit, pair.First, pair.Second, pair.Point, pair.Normal, default);
                ReturnPair(pair);
            }
        }

        for (var i = _overlaps.Count - 1; i >= 0; i--)
        {
            var pair = _overlaps[i];
            if (pair.First == shape || pair.Second == shape)
            {
                EndOverlap(pair);
            }
        }
    }

    /// <summary>
    /// Falls back to a new pair when the pool is empty, so the pool size is no limit. The caller
    /// still has to set `Index` and add the pair to its list and index.
    /// </summary>
    private ShapePair RentPair(PairKey key, ColliderShape first, ColliderShape second)
    {
        var pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ShapePair();
        pair.Key = key;
        pair.First = first;
        pair.Second = second;
        pair.SinceStep = _step;
        pair.SeenStep = _step;
        return pair;
    }

    /// <summary>
    /// Call only once the pair is out of its list and index; otherwise a later rent would overwrite
    /// a pair still in use.
    /// </summary>
    private void ReturnPair(ShapePair pair)
    {
        pair.Clear();
        _pairPool.Push(pair);
    }

    /// <summary>
    /// Constant-time removal that does not keep the list's order. Removing index 1 of 4 moves the
    /// pair at 3 into its place, and that pair's `Index` must become 1 or its own removal would hit
    /// the wrong entry.
    /// </summary>
    private static void RemovePairAt(List<ShapePair> list, ShapePair pair)
    {
        if (list.RemoveBySwap(pair.Index) is { } moved)
        {
            moved.Index = pair.Index;
        }

        pair.Index = -1;
    }

    /// <summary>
    /// Copies the colliders and body objects instead of holding the pair, which may be cleared and
    /// rented again, or its shapes given another owner, before delivery.
    /// </summary>
    private void Queue(NoticeKind kind, ColliderShape first, ColliderShape second, Vector3 point, Vector3 normal, Vector3 relativeVelocity) =>
        _outbox.Add(new Notice
        {
            Kind = kind,
            First = first.Collider,
            Second = second.Collider,
            FirstBodyObject = BodyObject(first),
            SecondBodyObject = BodyObject(second),
            Point = point,
            Normal = normal,
            RelativeVelocity = relativeVelocity,
        });

    /// <summary>The rigid body's object when it differs from the collider's: it hears of the collider's contacts too.</summary>
    private static SceneObject? BodyObject(ColliderShape shape) =>
        shape.Owner.Component is { } rb && rb.SceneObject != shape.Collider.SceneObject ? rb.SceneObject : null;

    private void Send(in Notice n)
    {
        switch (n.Kind)
        {
            case NoticeKind.CollisionEnter:
            case NoticeKind.CollisionStay:
            case NoticeKind.CollisionExit:
                // Each side sees the other party, a normal pointing toward itself, and the other's velocity less its own.
                SetCollision(n.Second, n.Point, -n.Normal, n.RelativeVelocity);
                SendCollision(n.First.SceneObject, n.Kind);
                if (n.FirstBodyObject is { } firstBody)
                {
                    SendCollision(firstBody, n.Kind);
                }

                // The shared `_collision` is refilled only after the first party's object and body
                // have been served. A stored velocity of (2,0,0) reaches the second party as
                // (-2,0,0).
                SetCollision(n.First, n.Point, n.Normal, -n.RelativeVelocity);
                SendCollision(n.Second.SceneObject, n.Kind);
                if (n.SecondBodyObject is { } secondBody)
                {
                    SendCollision(secondBody, n.Kind);
                }

                break;
            // The trigger kinds carry no contact data; each side just receives the other's
            // collider.
            default:
                SendTrigger(n.First.SceneObject, n.Second, n.Kind);
                if (n.FirstBodyObject is { } firstOwner)
                {
                    SendTrigger(firstOwner, n.Second, n.Kind);
                }

                SendTrigger(n.Second.SceneObject, n.First, n.Kind);
                if (n.SecondBodyObject is { } secondOwner)
                {
                    SendTrigger(secondOwner, n.First, n.Kind);
                }

                break;
        }
    }

    private void SetCollision(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        _collision.Collider = other;
        _collision.Point = point;
        _collision.Normal = normal;
        _collision.RelativeVelocity = relativeVelocity;
    }

    private void SendCollision(SceneObject target, NoticeKind kind) => Send(target, kind, null);

    private void SendTrigger(SceneObject target, Collider other, NoticeKind kind) => Send(target, kind, other);

    /// <summary>Calls one notification on every enabled component of an active object that listens for contacts.</summary>
    private void Send(SceneObject target, NoticeKind kind, Collider? other)
    {
        // Tested at delivery, not when queued, so an object hidden or destroyed in between hears
        // nothing, exits included.
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed || !c.TypeInfo.HasContacts)
            {
                continue;
            }

            // A handler may have hidden the object.
            if (!target.ActiveInHierarchy)
            {
                return;
            }

            // Wrapped per component, so with `CatchComponentErrors` set one failing handler is
            // reported and the rest still get the notice. Otherwise the exception leaves
            // `DeliverContacts`.
            try
            {
                switch (kind)
                {
                    case NoticeKind.CollisionEnter:
                        c.OnCollisionEnter(_collision);
                        break;
                    case NoticeKind.CollisionStay:
                        c.OnCollisionStay(_collision);
                        break;
                    case NoticeKind.CollisionExit:
                        c.OnCollisionExit(_collision);
                        break;
                    case NoticeKind.TriggerEnter:
                        // Not null here, because trigger kinds arrive through `SendTrigger`, which
                        // passes a collider; only `SendCollision` passes null.
                        c.OnTriggerEnter(other!);
                        break;
                    case NoticeKind.TriggerStay:
                        c.OnTriggerStay(other!);
                        break;
                    default:
                        c.OnTriggerExit(other!);
                        break;
                }
            }
            catch (Exception e) when (_runtime.CatchComponentErrors)
            {
                _runtime.Lifecycle.Failed(c, kind.ToString(), e);
            }
        }
    }

    /// <summary>Collects the tree's candidates into a reused list.</summary>
    private readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    // Cached delegates: sorting with a comparer object would allocate a delegate on every call.
    private static readonly Comparison<IDynamicTreeProxy> ShapeOrder = static (x, y) =>
        ((x as Jitter2.Collision.Shapes.Shape)?.ShapeId ?? 0).CompareTo((y as Jitter2.Collision.Shapes.Shape)?.ShapeId ?? 0);

    /// <summary>
    /// Orders by first shape, second shape, then arrival. `List.Sort` is not stable, so without
    /// `Sequence` an end could land before the begin of the same pair, leaving a finished contact
    /// live.
    /// </summary>
    private static readonly Comparison<RawContactEvent> RawEventOrder = static (x, y) =>
    {
        var c = x.First.CompareTo(y.First);
        if (c == 0)
        {
            c = x.Second.CompareTo(y.Second);
        }

        return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
    };
}
