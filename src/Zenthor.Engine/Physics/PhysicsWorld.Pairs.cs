using Jitter2;
using Jitter2.Collision;

namespace Zenthor.Engine;

/// <summary>
/// Which pairs of shapes the physics engine's tree keeps as candidates for a contact. A pair that
/// can never push (a trigger with anything, two bodies of which neither is moved by the simulation)
/// is left out when the tree first finds the two overlapping, not turned away at every step: a
/// crowd pressed round the hero overlaps its own hit boxes and sensors in thousands of such pairs,
/// which the tree's table otherwise holds, walks every step and grows and shrinks for as the crowd
/// gathers and spreads. When what the choice rests on changes (a collider becomes or stops being a
/// trigger, a body turns kinematic or moving), the shapes concerned are put back into the tree, so
/// the tree finds their overlaps again under the new rule.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>True when the two shapes may push each other: neither is a trigger and one of them moves with the simulation.</summary>
    private static bool MayPush(ColliderShape a, ColliderShape b) =>
        !a.IsTrigger && !b.IsTrigger && (a.Owner.IsDynamic || b.Owner.IsDynamic);

    /// <summary>The tree's rule for keeping a pair: Jitter's own (not two shapes of one body), then ours.</summary>
    private static bool KeepsPair(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        World.DefaultDynamicTreeFilter(a, b) && (a is not ColliderShape x || b is not ColliderShape y || MayPush(x, y));

    /// <summary>The shape's pairs are chosen again: its overlaps are found afresh at the next step.</summary>
    internal void ChoosePairsAgain(ColliderShape shape)
    {
        if (_jitter is not { } world || shape.RigidBody is null)
        {
            return;
        }

        var tree = world.DynamicTree;
        var active = tree.IsActive(shape);
        tree.RemoveProxy(shape);
        tree.AddProxy(shape, active);
    }

    /// <summary>Every shape of <paramref name="body"/> has its pairs chosen again.</summary>
    internal void ChoosePairsAgain(PhysicsBody body)
    {
        for (var i = 0; i < body.Shapes.Count; i++)
        {
            ChoosePairsAgain(body.Shapes[i]);
        }
    }
}
