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
    private readonly MovedBounds _movedBounds = new();
    private bool _movedBoundsTaken;
    // How far round a trigger the tree is asked, so that one riding a walking character finds
    // its neighbours again from its own list for the next steps.
    private const float NearbyMargin = 0.5f;

    // Moved bodies per listening trigger above which each trigger asks the tree rather than the
    // moved bounds: a tree query costs about what bucketing a few dozen moved shapes does.
    private const int MovedPerTrigger = 32;

    // Bumped when a shape joins or leaves the world or is resized, re-placed or turned into or
    // out of a trigger: the triggers' lists of neighbours are made anew.
    private long _arrangement;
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

    /// <summary>Every trigger asks the tree again at the next step (the layers that meet changed), each in the list its layer now puts it in.</summary>
    private void RequeryTriggers()
    {
        _scratchTriggers.Clear();
        _scratchTriggers.AddRange(_triggers);
        _scratchTriggers.AddRange(_silentTriggers);
        _triggers.Clear();
        _silentTriggers.Clear();
        foreach (var trigger in _scratchTriggers)
        {
            AddTrigger(trigger);
        }

        _scratchTriggers.Clear();
        _arrangement++;
    }

    /// <summary>An object's layer changed: its triggers go to the list the new layer puts them in and ask the tree again.</summary>
    internal void LayerChanged(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Shape: { TriggerIndex: >= 0 } shape })
            {
                RemoveTrigger(shape);
                AddTrigger(shape);
            }
        }
    }

    /// <summary>
    /// Each trigger finds what its bounds touch and confirms with an exact overlap test.
    /// Static geometry is not reported; two triggers are reported when one of them rides a rigid body.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        // Taken when a trigger first looks at what moved.
        _movedBoundsTaken = false;
        var tree = Jitter.DynamicTree;
        // With far more bodies moving than triggers listening (a crowd hunting the hero), taking
        // the bounds of everything that moved costs more than each trigger asking the tree.
        var askTree = _moved.Count > MovedPerTrigger * _triggers.Count;
        for (var i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var box = trigger.WorldBoundingBox;
            if (!askTree && !trigger.QueryNeeded && trigger.Owner.MovedStep != _step && !NearMoved(in box) && !PartnerMoved(trigger))
            {
                StayAsBefore(trigger);
                continue;
            }

            if (askTree || trigger.QueryNeeded || !NearbyHolds(trigger, in box))
            {
                FindNearby(tree, trigger, in box);
            }

            trigger.QueryNeeded = false;
            ReportOverlaps(trigger, in box);
        }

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

    /// <summary>
    /// Whether the trigger's list of neighbours still holds everything it may overlap: it is
    /// still inside the box the list was found for, no shape has joined, left or changed since,
    /// and nothing else that moved this step reaches that box (what did not move is where it was).
    /// </summary>
    private bool NearbyHolds(ColliderShape trigger, in JBoundingBox box)
    {
        if (trigger.NearbyArrangement != _arrangement || trigger.Nearby is null)
        {
            return false;
        }

        var near = trigger.NearbyBox;
        if (!JBoundingBox.Contains(in near, in box))
        {
            return false;
        }

        TakeMovedBounds();
        return !_movedBounds.Touches(in near, trigger.Owner);
    }

    /// <summary>Asks the tree what lies round the trigger, a margin beyond its bounds, and keeps what it may report.</summary>
    private void FindNearby(DynamicTree tree, ColliderShape trigger, in JBoundingBox box)
    {
        var nearby = trigger.Nearby ??= new List<ColliderShape>();
        nearby.Clear();
        var margin = new JVector(NearbyMargin);
        var near = new JBoundingBox(box.Min - margin, box.Max + margin);
        var sink = new TriggerSink(trigger, nearby);
        tree.Query(ref sink, in near);
        if (nearby.Count > 1)
        {
            nearby.Sort(ShapeIdOrder);
        }

        trigger.NearbyBox = near;
        trigger.NearbyArrangement = _arrangement;
    }

    /// <summary>Reports the neighbours the trigger overlaps now, in order of identity, as the tree's sorted answer gives them.</summary>
    private void ReportOverlaps(ColliderShape trigger, in JBoundingBox box)
    {
        var nearby = trigger.Nearby!;
        for (var k = 0; k < nearby.Count; k++)
        {
            var other = nearby[k];
            var otherBox = other.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in box, in otherBox) || !LayersCollide(trigger.Layer, other.Layer) || !Overlaps(trigger, other))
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
                AddInOrder(trigger.FirstPairs, pair);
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

        // Its own pairs are kept by the other shape's identity, as the tree's sorted answer lists them.
        var pairs = trigger.FirstPairs;
        for (var i = 0; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            pair.SeenStep = _step;
            Queue(NoticeKind.TriggerStay, pair.First, pair.Second, default, default, default);
        }
    }

    /// <summary>The bounds of the shapes of the bodies moved in this step, once a step when first asked.</summary>
    private void TakeMovedBounds()
    {
        if (_movedBoundsTaken)
        {
            return;
        }

        _movedBoundsTaken = true;
        _movedBounds.Prepare(_moved.Count);
        for (var i = 0; i < _moved.Count; i++)
        {
            var shapes = _moved[i].Shapes;
            for (var s = 0; s < shapes.Count; s++)
            {
                _movedBounds.Add(shapes[s].WorldBoundingBox, _moved[i]);
            }
        }
    }

    private bool NearMoved(in JBoundingBox box)
    {
        TakeMovedBounds();
        return _movedBounds.Touches(in box, null);
    }

    /// <summary>A body the trigger overlaps moved: it may have left.</summary>
    private bool PartnerMoved(ColliderShape trigger)
    {
        if (trigger.OverlapsAsFirst == 0)
        {
            return false;
        }

        var pairs = trigger.FirstPairs;
        for (var i = 0; i < pairs.Count; i++)
        {
            if (pairs[i].Second.Owner.MovedStep == _step)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Keeps what the tree finds that the trigger may report: the colliders of other bodies; other
    /// triggers once a pair (from the trigger with the smaller identity) and not when both are
    /// static; never static geometry. Layers are compared when reporting, as they may change.
    /// </summary>
    private readonly struct TriggerSink(ColliderShape trigger, List<ColliderShape> kept) : ISink<IDynamicTreeProxy>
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

            kept.Add(other);
        }
    }

    private void EndOverlap(ShapePair pair)
    {
        _overlapIndex.Remove(pair.Key);
        RemovePairAt(_overlaps, pair);
        pair.First.OverlapsAsFirst--;
        pair.First.FirstPairs.RemoveReference(pair);
        Queue(NoticeKind.TriggerExit, pair.First, pair.Second, default, default, default);
        ReturnPair(pair);
    }

    // By the other shape's identity.
    private static void AddInOrder(List<ShapePair> pairs, ShapePair pair)
    {
        var at = pairs.Count;
        while (at > 0 && pairs[at - 1].Second.ShapeId > pair.Second.ShapeId)
        {
            at--;
        }

        pairs.Insert(at, pair);
    }

    private static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        ref var da = ref a.Owner.Body.Data;
        ref var db = ref b.Owner.Body.Data;
        return NarrowPhase.Overlap(in a, in b, in da.Orientation, in db.Orientation, in da.Position, in db.Position);
    }
}
