using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zenthor.Engine;

/// <summary>
/// Gives Jitter's lazily made and growing buffers their room when a world or body is made, so that
/// a fight (bodies meeting for the first time, a crowd around the hero, a deep overlap) does not
/// allocate in the middle of a step.
/// </summary>
/// <remarks>
/// Jitter 2.13 has no capacity options. Its collision solver keeps per-thread buffers that it makes
/// on the thread's first deep-overlap test; a body's contact set and connection list, the arbiter
/// table's shards, the island pool and the step's working lists are made on first use and grow
/// inside the step. The solver is warmed through the public narrow phase and a rehearsal of a first
/// contact; the collections are reached by their field names and given room ahead. Room does not
/// change the order in which .NET's lists, sets and dictionaries give back their items, so the
/// simulation stays as it was. If a later Jitter renames a field, that part is skipped (the
/// allocation tests then fail) and nothing else changes.
/// </remarks>
internal static class JitterCapacity
{
    // Contacts and connections one body holds at once: the hero in a crowd, a car on a pile.
    private const int BodyContactRoom = 12;

    // Arbiters per shard of the arbiter table (17 shards, filled by the pair's ids, so unevenly).
    private const int ShardRoom = 128;
    private const int IslandPoolRoom = 64;

    // Bodies in one island of touching bodies: a crowd of enemies round the hero, cars piled up.
    private const int IslandRoom = 32;

    // Room in the step's working lists for this many moving bodies, contacts and arbiters at once.
    private const int StepListSize = 512;
    private const int ArbiterPoolSize = 256;

    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public;

    // The step's working lists and bags, which otherwise grow the first time a step needs more.
    private static readonly string[] WorldStepLists = ["deferredArbiters", "brokenArbiters", "dispatchArbiters", "retiredArbiters", "sortedContacts", "islandRanges", "arbiterPool"];
    private static readonly string[] TreeStepLists = ["movedProxies", "tempList", "freeNodes", "priorityQueue"];

    // The island split's search lists, one set per thread, which grow with the island being split.
    private static readonly string[] IslandSplitLists = ["leftSearchQueue", "rightSearchQueue", "visitedBodiesLeft", "visitedBodiesRight"];
    private static readonly Type? IslandHelper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");

    private static readonly FieldInfo? BodyContacts = typeof(JBody).GetField("InternalContacts", Instance);
    private static readonly FieldInfo? BodyConnections = typeof(JBody).GetField("InternalConnections", Instance);
    private static readonly FieldInfo? BodyShapes = typeof(JBody).GetField("InternalShapes", Instance);
    private static readonly FieldInfo? WorldArbiters = typeof(World).GetField("arbiters", Instance);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", Instance);
    private static readonly FieldInfo? WorldArbiterPool = typeof(World).GetField("arbiterPool", Instance);
    private static readonly FieldInfo? WorldIslandPool = typeof(World).GetField("islandPool", Instance);
    private static readonly FieldInfo? WorldSleepingIslands = typeof(World).GetField("inactivateIslands", Instance);
    private static readonly FieldInfo? ShardDictionaries = WorldArbiters?.FieldType.GetField("dictionaries", Instance);

    /// <summary>
    /// Everything a new world needs before the scene's bodies join it, on the thread that will step
    /// it: the solver's buffers, the rehearsal of a first contact, room in its tables and lists.
    /// </summary>
    public static void PrepareWorld(World world, float dt, bool multiThread)
    {
        WarmThread();
        Rehearse(world, dt, multiThread);
        Prepare(world);
        ReserveStepLists(world);
        FillArbiterPool(world);
    }

    /// <summary>Makes the calling thread's collision solver buffers with one deep overlap test.</summary>
    private static void WarmThread()
    {
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        var orientation = JQuaternion.Identity;
        var offset = new JVector(0.1f, 0.05f, 0.02f);
        _ = NarrowPhase.MprEpa(in a, in b, in orientation, in offset, out _, out _, out _, out _);

        // The narrow phase's helpers for rarer shapes of contact (two points found twice, nearly
        // flat contacts), met first deep in a fight otherwise.
        foreach (var name in RareContactTypes)
        {
            foreach (var method in typeof(World).Assembly.GetType(name)?.GetMethods(Instance | Static | BindingFlags.DeclaredOnly) ?? [])
            {
                if (!method.ContainsGenericParameters && !method.IsAbstract)
                {
                    System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
            }
        }
    }

    private static readonly string[] RareContactTypes = ["Jitter2.Collision.CollisionManifold", "Jitter2.Collision.ExpansionArithmetic"];

    /// <summary>Room in the arbiter table's shards and the island pool.</summary>
    private static void Prepare(World world)
    {
        if (ShardDictionaries?.GetValue(WorldArbiters!.GetValue(world)) is Array shards)
        {
            foreach (var shard in shards)
            {
                (shard as Dictionary<ArbiterKey, Arbiter>)?.EnsureCapacity(ShardRoom);
            }
        }

        (WorldIslandPool?.GetValue(world) as Stack<Island>)?.EnsureCapacity(IslandPoolRoom);
    }

    /// <summary>
    /// Plays the world's first contacts before the scene's bodies join it: a box on a floor and a
    /// second box on the first rest for a few steps, the top one is taken off (the island splits) and
    /// all leave. Jitter makes its per-thread contact lists, island search queues, its first arbiters
    /// and their comparers on such a first use, mid-fight otherwise.
    /// </summary>
    private static void Rehearse(World world, float dt, bool multiThread)
    {
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(4f, 1f, 4f));
        floor.MotionType = MotionType.Static;
        var lower = world.CreateRigidBody();
        var lowerShape = new BoxShape(1f);
        lower.AddShape(lowerShape);
        lower.Position = new JVector(0f, 0.95f, 0f);
        var upper = world.CreateRigidBody();
        upper.AddShape(new BoxShape(1f));
        upper.Position = new JVector(0f, 1.9f, 0f);
        for (var i = 0; i < 3; i++)
        {
            world.Step(dt, multiThread);
        }

        upper.Position = new JVector(0f, 50f, 0f);
        for (var i = 0; i < 3; i++)
        {
            world.Step(dt, multiThread);
        }

        // A box on its edge and a capsule on its side: contacts clipped from a segment, not a face.
        var edge = world.CreateRigidBody();
        edge.AddShape(new BoxShape(1f));
        edge.Orientation = JQuaternion.CreateRotationZ(MathF.PI / 4f);
        edge.Position = new JVector(1.5f, 1.2f, 0f);
        var lying = world.CreateRigidBody();
        lying.AddShape(new CapsuleShape(0.3f, 1f));
        lying.Orientation = JQuaternion.CreateRotationZ(MathF.PI / 2f);
        lying.Position = new JVector(-1.5f, 0.79f, 0f);
        var turned = world.CreateRigidBody();
        turned.AddShape(new BoxShape(0.8f));
        turned.Orientation = JQuaternion.CreateRotationY(MathF.PI / 5f);
        turned.Position = new JVector(0f, 1.85f, 0f);
        for (var i = 0; i < 3; i++)
        {
            world.Step(dt, multiThread);
        }

        // Resting bodies put to sleep with their contacts and woken again, as a fight wakes a parked car.
        lower.SetActivationState(false);
        edge.SetActivationState(false);
        turned.SetActivationState(false);
        for (var i = 0; i < 3; i++)
        {
            world.Step(dt, multiThread);
        }

        lower.SetActivationState(true);
        edge.SetActivationState(true);
        turned.SetActivationState(true);
        for (var i = 0; i < 2; i++)
        {
            world.Step(dt, multiThread);
        }

        lower.RemoveShape(lowerShape);
        world.Remove(lower);
        world.Remove(upper);
        world.Remove(edge);
        world.Remove(lying);
        world.Remove(turned);
        world.Remove(floor);
        world.Step(dt, multiThread);
    }

    /// <summary>Arbiters made ahead, so the first time many bodies touch at once takes them from the pool.</summary>
    private static void FillArbiterPool(World world)
    {
        if (WorldArbiterPool?.GetValue(world) is Stack<Arbiter> pool)
        {
            for (var i = pool.Count; i < ArbiterPoolSize; i++)
            {
                pool.Push(new Arbiter());
            }
        }
    }

    /// <summary>The step's working lists, sized for a busy scene so they do not grow in play.</summary>
    private static void ReserveStepLists(World world)
    {
        foreach (var name in WorldStepLists)
        {
            Reserve(world, name);
        }

        foreach (var name in TreeStepLists)
        {
            Reserve(world.DynamicTree, name);
        }

        // Made on this thread by the rehearsal's island split.
        foreach (var name in IslandSplitLists)
        {
            ReserveValue(IslandHelper?.GetField(name, Static)?.GetValue(null));
        }

        // The tree's walk stack, one per thread, grows with the depth of the walks a moving body takes.
        ReserveValue(typeof(DynamicTree).GetProperty("QueryStack", Static)?.GetValue(null));
    }

    private static void Reserve(object owner, string fieldName) =>
        ReserveValue(owner.GetType().GetField(fieldName, Instance)?.GetValue(owner));

    private static void ReserveValue(object? value)
    {
        if (value is null)
        {
            return;
        }

        var type = value.GetType();
        if (type.GetProperty("Capacity") is { CanWrite: true } capacity && capacity.GetValue(value) is int current)
        {
            if (current < StepListSize)
            {
                capacity.SetValue(value, StepListSize);
            }
        }
        else if (type.GetMethod("EnsureCapacity", [typeof(int)]) is { } ensure)
        {
            ensure.Invoke(value, [StepListSize]);
        }
        else if (type.GetField("array", Instance) is { } arrayField && arrayField.GetValue(value) is Array array && array.Length < StepListSize)
        {
            // Jitter's bag keeps its items in a plain array it doubles when full.
            var bigger = Array.CreateInstance(array.GetType().GetElementType()!, StepListSize);
            Array.Copy(array, bigger, array.Length);
            arrayField.SetValue(value, bigger);
        }
    }

    /// <summary>Room in a new body's contact set and connection list for a crowd of contacts.</summary>
    public static void Prepare(JBody body)
    {
        (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(BodyContactRoom);

        // The body's island takes in the bodies it comes to touch; islands go back to a pool and
        // are handed out again, so room given once stays.
        if (body.Island is { } island)
        {
            (IslandBodies?.GetValue(island) as HashSet<JBody>)?.EnsureCapacity(IslandRoom);
        }

        if (BodyConnections?.GetValue(body) is List<JBody> { Capacity: < BodyContactRoom } connections)
        {
            connections.Capacity = BodyContactRoom;
        }
    }

    /// <summary>Room in a body's list of shapes for the colliders it will carry.</summary>
    public static void RoomForShapes(JBody body, int shapes)
    {
        if (BodyShapes?.GetValue(body) is System.Collections.IList list and not Array)
        {
            BodyShapes.FieldType.GetProperty("Capacity")?.SetValue(list, Math.Max(shapes, list.Count));
        }
    }

    /// <summary>Room for every island of the world to fall asleep in one step.</summary>
    public static void PrepareSleep(World world)
    {
        if (WorldSleepingIslands?.GetValue(world) is Stack<(Island, bool)> stack)
        {
            stack.EnsureCapacity(world.RigidBodies.Count);
        }
    }
}
