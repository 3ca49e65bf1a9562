/*
 * Checks NavAgent in small worlds made by NavWorldFixture: a flat ground and the static boxes a
 * test adds before Start. A test places an agent, sets a destination and runs frames of 1/60 s,
 * because planning and walking happen only as frames pass. Results are read from the agent's path
 * state, velocity and transform. RunUntil returns -1 on a timeout, which is why tests check for a
 * positive frame count, and Penetration is negative outside the boxes, so values nearer to zero
 * mean closer to a wall.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Navigation;

public sealed class NavAgentTests
{
    [Fact]
    public void Walks_around_a_wall_to_its_goal_and_stops_within_the_stopping_distance()
    {
        // A wall across the straight line from start to goal.
        using var world = new NavWorldFixture().Box(0, 0, 10, 0.4f).Start();
        var agent = world.AddAgent(new Vector3(0, 0, 5));
        agent.StoppingDistance = 0.5f;
        agent.Destination = new Vector3(0, 0, -5);

        // One frame is enough for the path to be planned.
        world.Run(1);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // Start, end and at least one turn between them.
        Assert.True(agent.Path.CornerCount >= 3, "the path must turn round the wall");
        var firstRemaining = agent.RemainingDistance;
        // Even a bare line by the wall's end at x = 5 measures 2 · √50, about 14.1 m, so 10.5
        // clearly tells a detour from a path through the wall.
        Assert.True(firstRemaining > 10.5f, $"a path round a 10 m wall is longer than the straight 10 m, got {firstRemaining}");

        var last = firstRemaining;
        // Starts below any value so that the first sample replaces it; the maximum then keeps the
        // closest approach of the whole walk.
        var closest = float.NegativeInfinity;
        var frames = world.RunUntil(() =>
        {
            var remaining = agent.RemainingDistance;
            // Checked in every frame, so a path that lengthens on the way fails at once; the
            // margin covers float rounding.
            Assert.True(remaining <= last + 1e-3f, $"remaining distance rose from {last} to {remaining}");
            last = remaining;
            closest = MathF.Max(closest, world.Penetration(agent.Transform.Position));
            return agent.Velocity == Vector3.Zero && remaining <= agent.StoppingDistance;
        }, 60 * 20);

        Assert.True(frames > 0, $"agent never arrived; at {agent.Transform.Position}, remaining {agent.RemainingDistance}");
        // The agent's centre must have stayed more than 0.2 m away from the wall.
        Assert.True(closest < -0.2f, $"agent came within {-closest} m of the wall");
        var position = agent.Transform.Position;
        Assert.InRange(Vector2.Distance(new Vector2(position.X, position.Z), new Vector2(0, -5)), 0f, 0.5f + 0.05f);
        Assert.Equal(0f, position.Y, 3);

        // Staying put once arrived.
        world.Run(30);
        // Exact equality, so that even a slow creep after arrival fails.
        Assert.Equal(position, agent.Transform.Position);
    }

    [Fact]
    public void Faces_the_way_it_walks_and_turns_no_faster_than_its_angular_speed()
    {
        using var world = new NavWorldFixture().Start();
        var agent = world.AddAgent(new Vector3(0, 0, 0));
        agent.AngularSpeed = 90f;
        // Forward is -Z; send it along +X: a 90° turn takes a second at 90°/s.
        agent.Destination = new Vector3(15, 0, 0);
        var previous = agent.Transform.Forward;
        world.Run(30, () =>
        {
            var now = agent.Transform.Forward;
            // At 90° per second one frame may turn 1.5°, with 0.01° for rounding.
            Assert.InRange(MathUtil.Angle(previous, now), 0f, (90f / 60f) + 0.01f);
            previous = now;
        });
        // 30 frames are half a second, so about 45° of the 90° turn should be left.
        Assert.InRange(MathUtil.Angle(agent.Transform.Forward, Vector3.UnitX), 40f, 50f);
        world.Run(60);
        // After 1.5 s the turn is complete, yet at 3.5 m/s the agent has covered at most 5.25 of
        // its 15 m and is still walking.
        Assert.InRange(MathUtil.Angle(agent.Transform.Forward, Vector3.UnitX), 0f, 0.5f);
    }

    [Fact]
    public void A_stopped_agent_stays_stopped_until_resumed()
    {
        using var world = new NavWorldFixture().Start();
        var agent = world.AddAgent(new Vector3(0, 0, 0));
        agent.Destination = new Vector3(0, 0, -10);
        world.Run(20);
        var moved = agent.Transform.Position;
        Assert.True(moved.Z < -0.1f, "agent should have set off");

        agent.Stop();
        Assert.True(agent.IsStopped);
        world.Run(1);
        // Taken after one more frame, so a last movement in the frame of stopping would not count
        // against the agent.
        var stoppedAt = agent.Transform.Position;
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // Neither new destinations nor time wake it.
        agent.Destination = new Vector3(10, 0, 10);
        // The property and the method are both tried. This later goal is the one Resume must
        // follow, which the fall in X at the end proves, as the goal before it lies towards +X.
        agent.SetDestination(new Vector3(-10, 0, 10));
        world.Run(120);
        Assert.Equal(stoppedAt, agent.Transform.Position);
        Assert.True(agent.IsStopped);
        Assert.True(agent.HasPath, "a stopped agent still plans its path");

        agent.Resume();
        world.Run(30);
        Assert.True(agent.Transform.Position.X < stoppedAt.X - 0.5f, "resumed agent heads for its latest destination");
    }

    public static TheoryData<string, Vector3, Vector3, float> UnreachableGoals => new()
    {
        // A closed room round the goal: the agent ends outside the wall nearest to it (the east
        // wall's outside face is at x = 2.15, plus the agent radius).
        { "walled room", new Vector3(0.5f, 0, -6), new Vector3(2.55f, 0, -6), 0.45f },
        // Inside a solid pillar: the free cell nearest to the goal, beside the pillar's north face.
        { "inside pillar", new Vector3(6, 0, 0.3f), new Vector3(6.3f - 0.3f, 0, 1f + 0.4f), 0.5f },
    };

    [Theory]
    [MemberData(nameof(UnreachableGoals))]
    public void An_unreachable_goal_takes_the_agent_to_the_nearest_reachable_point(string layout, Vector3 goal, Vector3 expectedEnd, float tolerance)
    {
        using var world = new NavWorldFixture()
            // Room: 4 m wide, 6 m deep, walls 0.3 m thick, centred on (0, -6).
            .Box(0, -3, 4.3f, 0.3f).Box(0, -9, 4.3f, 0.3f).Box(-2, -6, 0.3f, 6.3f).Box(2, -6, 0.3f, 6.3f)
            // Pillar: 3 × 2 m at (6, 0).
            .Box(6, 0, 3, 2)
            .Start();
        // Both obstacles stand in each case; the start is chosen to face the one under test.
        var agent = world.AddAgent(new Vector3(layout == "walled room" ? 0 : 6, 0, 6));
        agent.Destination = goal;
        // RemainingDistance is measured to the end of the path, not to the goal, so it can
        // approach zero although the goal is out of reach.
        var frames = world.RunUntil(() => !agent.PathPending && agent.Velocity == Vector3.Zero && agent.RemainingDistance < 1e-2f, 60 * 20);

        Assert.True(frames > 0, $"{layout}: agent did not come to rest, at {agent.Transform.Position}");
        // The floor inside the room is free but cut off, so the path ends short and is Partial. A
        // goal inside the pillar is replaced by the nearest free place, which can be reached,
        // hence Complete.
        Assert.Equal(layout == "walled room" ? NavPathStatus.Partial : NavPathStatus.Complete, agent.PathStatus);
        var p = agent.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(expectedEnd.X, expectedEnd.Z)) <= tolerance, $"{layout}: ended at {p}, expected near {expectedEnd}");
        Assert.True(world.Penetration(p) < 0f, $"{layout}: ended inside an obstacle at {p}");
    }

    [Fact]
    public void Warp_moves_at_once_and_plans_again_from_the_new_place()
    {
        using var world = new NavWorldFixture().Box(0, 0, 10, 0.4f).Start();
        var agent = world.AddAgent(new Vector3(0, 0, 5));
        // On the agent's own side of the wall, so the first path is a straight 3 m.
        agent.Destination = new Vector3(0, 0, 8);
        world.Run(2);
        agent.Warp(new Vector3(0, 3, -5));
        // Read before another frame runs: the move is immediate, and the height of 3 is brought
        // down to the ground.
        Assert.Equal(new Vector3(0, 0, -5), agent.Transform.Position);
        Assert.True(agent.PathPending);
        world.Run(1);
        Assert.False(agent.PathPending);
        // From the far side of the wall, the path must go round it again.
        Assert.True(agent.RemainingDistance > 13.5f, $"remaining {agent.RemainingDistance}");
    }

    [Fact]
    public void Keeps_to_the_ground_height_onto_a_raised_slab()
    {
        // A 0.3 m high pavement slab, 10 × 10 m, and a 2 m high block that is not walkable.
        using var world = new NavWorldFixture().Box(0, -8, 10, 10, height: 0.3f).Box(8, -8, 3, 3, height: 2f).Start();
        var agent = world.AddAgent(new Vector3(0, 0, 6));
        // Height kept above the ground: 0 + 0.9 at the start, 0.3 + 0.9 = 1.2 on the slab.
        agent.BaseOffset = 0.9f;
        world.Run(1);
        Assert.Equal(0.9f, agent.Transform.Position.Y, 3);
        agent.Destination = new Vector3(0, 0, -8);
        var frames = world.RunUntil(() => agent.Velocity == Vector3.Zero && agent.RemainingDistance < 0.01f, 60 * 10);
        Assert.True(frames > 0);
        Assert.Equal(1.2f, agent.Transform.Position.Y, 2);
        Assert.False(world.Runtime.Navigation.IsWalkable(new Vector3(8, 0, -8)));
        // The point is given at y = 0, yet the answer is the top of the slab above it.
        Assert.Equal(0.3f, world.Runtime.Navigation.GroundHeight(new Vector3(1, 0, -8)), 3);
    }

    [Fact]
    public void Two_agents_heading_for_the_same_point_end_apart()
    {
        using var world = new NavWorldFixture().Start();
        var a = world.AddAgent(new Vector3(-3, 0, 0), name: "A");
        // Set 0.1 m off A's mirror image, so the two approaches are not quite symmetrical.
        var b = world.AddAgent(new Vector3(3, 0, 0.1f), name: "B");
        a.Destination = new Vector3(0, 0, -6);
        b.Destination = new Vector3(0, 0, -6);
        world.Run(60 * 5);
        var gap = Vector3.Distance(a.Transform.Position, b.Transform.Position);
        // A fifth of the combined radii is allowed as overlap.
        Assert.True(gap >= (a.Radius + b.Radius) * 0.8f, $"agents overlap: {gap} m apart");
        // Both must come to a full rest instead of pushing each other for ever.
        Assert.Equal(Vector3.Zero, a.Velocity);
        Assert.Equal(Vector3.Zero, b.Velocity);
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(0, 0, -6)) < 1f && Vector3.Distance(b.Transform.Position, new Vector3(0, 0, -6)) < 1f);
    }

    [Fact]
    public void The_same_destination_again_does_not_plan_again()
    {
        using var world = new NavWorldFixture().Start();
        var agent = world.AddAgent(new Vector3(0, 0, 0));
        agent.Destination = new Vector3(5, 0, 5);
        world.Run(1);
        Assert.False(agent.PathPending);
        agent.Destination = new Vector3(5, 0, 5);
        // No frame has run since the assignment, so this reads what the setter itself did; a goal
        // one metre off must mark the path pending at once.
        Assert.False(agent.PathPending);
        agent.Destination = new Vector3(5, 0, 6);
        Assert.True(agent.PathPending);
    }

    [Fact]
    public void Moves_its_rigid_body_rather_than_bypassing_it()
    {
        using var world = new NavWorldFixture().Start();
        var agent = world.AddAgent(new Vector3(0, 0, 0));
        // Added after the agent, which must still find the body and move it.
        agent.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        agent.Destination = new Vector3(0, 0, -4);
        world.RunUntil(() => agent.RemainingDistance < 0.01f, 60 * 5);
        // Reads the body's own position, not the transform, with 2 cm of tolerance.
        Assert.InRange(agent.SceneObject.GetComponent<Rigidbody>()!.Position.Z, -4.02f, -3.98f);
    }

    [Fact]
    public void Walking_allocates_nothing_per_frame()
    {
        using var world = new NavWorldFixture().Box(0, 0, 10, 0.4f).Box(-6, -6, 2, 2).Start();
        var agents = new List<NavAgent>();
        // Each agent crosses to the opposite side, 16 m along z, so at 3.5 m/s none can arrive
        // within the 130 frames run below.
        for (var i = 0; i < 8; i++)
        {
            var agent = world.AddAgent(new Vector3(-8 + (2 * i), 0, 8), name: "A" + i);
            agent.Destination = new Vector3(8 - (2 * i), 0, -8);
            agents.Add(agent);
        }

        // Lets the planning and other first-time allocations happen before measuring starts.
        world.Run(10);
        // Counts this thread only, so tests running in parallel do not disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Run(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Zero allocation would prove little if the agents had already stopped.
        Assert.True(agents[0].Velocity != Vector3.Zero, "agents should still be walking");
        Assert.Equal(0, allocated);
    }
}
