using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Zenthor.Engine;

/// <summary>
/// Trigger overlaps after each step. A trigger asks the tree only when its answer may have
/// changed: the trigger was placed or moved, something that moved this step reaches its bounds, or
/// one of the bodies it overlaps moved. Otherwise it overlaps what it overlapped a step ago (nothing
/// has moved that could change that), and those overlaps stay, in the order the tree's answer would
/// give them. A city's zones at rest cost a few box tests a step.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Bodies whose pose changed in or just before this step, and the bounds of their shapes.
    private readonly List<PhysicsBody> _moved = new(64);
    private readonly List<JBoundingBox> _movedBounds = new(64);
    private bool _movedBoundsTaken;
    private readonly List<ShapePair> _staying = new(8);
    private readonly List<ColliderShape> _triggerCandidates = new(32);
    private static readonly Comparison<ColliderShape> ShapeIdOrder = static (x, y) => x.ShapeId.CompareTo(y.ShapeId);

    /// <summary>Notes that <paramref name="body"/>'s pose changes in the step numbered <paramref name="step"/>.</summary>
    private void Moved(PhysicsBody body, long step)
    {
        if (body.MovedStep != step)
        {
            body.MovedStep = step;
            _moved.Add(body);
        }
    }

    /// <summary>Every trigger asks the tree again at the next step (the layers that meet changed).</summary>
    private void RequeryTriggers()
    {
        for (var i = 0; i < _triggers.Count; i++)
        {
            _triggers[i].QueryNeeded = true;
        }
    }

    /// <summary>
    /// Each trigger finds what its bounds touch and confirms with an exact overlap test.
    /// Static geometry is not reported; two triggers are reported when one of them rides a rigid body.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        // Taken when a trigger at rest first asks: triggers riding moving bodies query anyway.
        _movedBoundsTaken = false;
        var tree = Jitter.DynamicTree;
        for (var i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var box = trigger.WorldBoundingBox;
            if (!trigger.QueryNeeded && trigger.Owner.MovedStep != _step && !NearMoved(in box) && !PartnerMoved(trigger))
            {
                StayAsBefore(trigger);
                continue;
            }

            trigger.QueryNeeded = false;
            QueryTrigger(tree, trigger, in box);
        }

        _triggerCandidates.Clear();
        _moved.Clear();
        for (var i = _overlaps.Count - 1; i >= 0; i--)
        {
            var pair = _overlaps[i];
            if (pair.SeenStep != _step)
            {
                EndOverlap(pair);
            }
        }
    }

    private void QueryTrigger(DynamicTree tree, ColliderShape trigger, in JBoundingBox box)
    {
        _triggerCandidates.Clear();
        var sink = new TriggerSink(this, trigger);
        tree.Query(ref sink, in box);
        if (_triggerCandidates.Count > 1)
        {
            _triggerCandidates.Sort(ShapeIdOrder);
        }

        for (var k = 0; k < _triggerCandidates.Count; k++)
        {
            var other = _triggerCandidates[k];
            if (!Overlaps(trigger, other))
            {
                continue;
            }

            var key = new PairKey(trigger.ShapeId, other.ShapeId);
            if (_overlapIndex.TryGetValue(key, out var pair))
            {
                pair.SeenStep = _step;
                Queue(NoticeKind.TriggerStay, trigger, other, default, default, default);
            }
            else
            {
                pair = RentPair(key, trigger, other);
                pair.Index = _overlaps.Count;
                _overlaps.Add(pair);
                _overlapIndex.Add(key, pair);
                trigger.OverlapsAsFirst++;
                Queue(NoticeKind.TriggerEnter, trigger, other, default, default, default);
            }
        }
    }

    /// <summary>Nothing that could change the trigger's answer moved: what it overlapped stays, in the tree's order.</summary>
    private void StayAsBefore(ColliderShape trigger)
    {
        if (trigger.OverlapsAsFirst == 0)
        {
            return;
        }

        _staying.Clear();
        for (var i = 0; i < _overlaps.Count; i++)
        {
            var pair = _overlaps[i];
            if (pair.First != trigger)
            {
                continue;
            }

            // Insertion by the other shape's identity, as the tree's sorted answer lists them.
            var at = _staying.Count;
            while (at > 0 && _staying[at - 1].Second.ShapeId > pair.Second.ShapeId)
            {
                at--;
            }

            _staying.Insert(at, pair);
        }

        for (var i = 0; i < _staying.Count; i++)
        {
            var pair = _staying[i];
            pair.SeenStep = _step;
            Queue(NoticeKind.TriggerStay, pair.First, pair.Second, default, default, default);
        }

        _staying.Clear();
    }

    private void CollectMovedBounds()
    {
        _movedBounds.Clear();
        for (var i = 0; i < _moved.Count; i++)
        {
            var shapes = _moved[i].Shapes;
            for (var s = 0; s < shapes.Count; s++)
            {
                _movedBounds.Add(shapes[s].WorldBoundingBox);
            }
        }
    }

    private bool NearMoved(in JBoundingBox box)
    {
        if (!_movedBoundsTaken)
        {
            _movedBoundsTaken = true;
            CollectMovedBounds();
        }

        for (var i = 0; i < _movedBounds.Count; i++)
        {
            var other = _movedBounds[i];
            if (!JBoundingBox.Disjoint(in box, in other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A body the trigger overlaps moved: it may have left.</summary>
    private bool PartnerMoved(ColliderShape trigger)
    {
        if (trigger.OverlapsAsFirst == 0)
        {
            return false;
        }

        for (var i = 0; i < _overlaps.Count; i++)
        {
            var pair = _overlaps[i];
            if (pair.First == trigger && pair.Second.Owner.MovedStep == _step)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Keeps what the tree finds that the trigger may report: the colliders of other bodies on a
    /// layer it meets; other triggers once a pair (from the trigger with the smaller identity)
    /// and not when both are static; never static geometry. The few kept are sorted afterwards.
    /// </summary>
    private readonly struct TriggerSink(PhysicsWorld world, ColliderShape trigger) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item)
        {
            if (item is not ColliderShape other || other.Owner == trigger.Owner)
            {
                return;
            }

            if (other.IsTrigger)
            {
                if (other.ShapeId < trigger.ShapeId || (trigger.Owner.IsStatic && other.Owner.IsStatic))
                {
                    return;
                }
            }
            else if (other.Owner.IsStatic)
            {
                return;
            }

            if (world.LayersCollide(trigger.Layer, other.Layer))
            {
                world._triggerCandidates.Add(other);
            }
        }
    }

    private void EndOverlap(ShapePair pair)
    {
        _overlapIndex.Remove(pair.Key);
        RemovePairAt(_overlaps, pair);
        pair.First.OverlapsAsFirst--;
        Queue(NoticeKind.TriggerExit, pair.First, pair.Second, default, default, default);
        ReturnPair(pair);
    }

    private static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        ref var da = ref a.Owner.Body.Data;
        ref var db = ref b.Owner.Body.Data;
        return NarrowPhase.Overlap(in a, in b, in da.Orientation, in db.Orientation, in da.Position, in db.Position);
    }
}
