/*
 * Exercises the navigation grid and the agents that walk on it, in small worlds built in code.
 * Most tests describe boxes and settings through NavWorldFixture and call Start before touching
 * Runtime.Navigation, while one builds a bare Runtime to get a scene with nothing static. Paths
 * are then asked for directly with CalculatePath, or through a NavAgent whose Destination starts a
 * search that the following frames carry out. The assertions cover clearance, smoothing, the
 * per-frame search budget, which colliders block, and re-baking on demand.
 */
using System.Diagnostics;
using System.Numerics;
using Xunit.Abstractions;
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Navigation;

public sealed class NavigationWorldTests(ITestOutputHelper output)
{
    /// <summary>
    /// The first two trips run straight through (0, 0), where the blocks touch with no gap, so a
    /// search that steps diagonally between blocked cells would fail here. The last two go into and
    /// out of the L, which forces a turn round a wall end.
    /// </summary>
    [Fact]
    public void Paths_keep_clear_of_corners_and_never_squeeze_between_diagonal_blocks()
    {
        // Two blocks meeting only at a corner at (0, 0), and an L-shaped wall elsewhere.
        using var world = new NavWorldFixture()
            .Box(-1, -1, 2, 2).Box(1, 1, 2, 2)
            .Box(8, 0, 0.4f, 8).Box(10, -4, 4.4f, 0.4f)
            .With((rt, roots) =>
            {
                var settings = new SceneObject(rt, "Navigation");
                var s = settings.AddComponent<NavigationSettings>();
                s.CellSize = 0.25f;
                s.AgentRadius = 0.3f;
                roots.Add(settings);
            })
            .Start();
        var nav = world.Runtime.Navigation;
        // One NavPath serves all four trips, so CalculatePath must replace the corners of the trip
        // before.
        var path = new NavPath();
        (Vector3 From, Vector3 To)[] cases =
        [
            (new Vector3(1.5f, 0, -1.5f), new Vector3(-1.5f, 0, 1.5f)),
            (new Vector3(-1.5f, 0, 1.5f), new Vector3(1.5f, 0, -1.5f)),
            (new Vector3(6, 0, -6), new Vector3(11, 0, -2)),
            (new Vector3(11, 0, -2), new Vector3(6, 0, 3)),
        ];
        foreach (var (from, to) in cases)
        {
            Assert.True(nav.CalculatePath(from, to, path));
            Assert.Equal(NavPathStatus.Complete, path.Status);
            Assert.Equal(from, path[0]);
            // The start must come back exactly, but the end only to three decimals and only in X
            // and Z; its height is not checked.
            Assert.Equal(to.X, path[path.CornerCount - 1].X, 3);
            Assert.Equal(to.Z, path[path.CornerCount - 1].Z, 3);
            for (var i = 1; i < path.CornerCount; i++)
            {
                var a = path[i - 1];
                var b = path[i];
                // Corners alone could be clear while the line between them cuts a block, so each
                // segment is sampled in steps of 1% of its length, every 0.1 m on a 10 m segment.
                for (var t = 0f; t <= 1f; t += 0.01f)
                {
                    var p = Vector3.Lerp(a, b, t);
                    // The agent radius is 0.3; cells of 0.25 m may shave a little off it.
                    Assert.True(world.Penetration(p) < -0.15f, $"{from}->{to}: segment {a}->{b} comes within {-world.Penetration(p)} m of a block at {p}");
                }
            }

            // Smoothed: no corner that a straight walk could skip.
            for (var i = 2; i < path.CornerCount; i++)
            {
                // Two corners with one between them must not see each other. A path of two corners
                // has nothing to skip and never enters this loop.
                Assert.False(nav.IsClearLine(path[i - 2], path[i]), $"{from}->{to}: corner {path[i - 1]} could be skipped");
            }
        }
    }

    [Fact]
    public void A_long_search_spreads_over_frames_within_the_per_frame_budget()
    {
        // A maze of long walls makes the search expand many cells.
        using var world = new NavWorldFixture(groundSize: 80)
            .Box(-10, 20, 50, 0.5f).Box(10, 10, 50, 0.5f).Box(-10, 0, 50, 0.5f).Box(10, -10, 50, 0.5f).Box(-10, -20, 50, 0.5f)
            .With((rt, roots) =>
            {
                var settings = new SceneObject(rt, "Navigation");
                var s = settings.AddComponent<NavigationSettings>();
                // The budget is set low enough that this search can't finish in three frames,
                // which the pendingFrames check below relies on.
                s.NodesPerFrame = 500;
                roots.Add(settings);
            })
            .Start();
        var agent = world.AddAgent(new Vector3(0, 0, 30), speed: 8);
        var goal = new Vector3(0, 0, -30);
        agent.Destination = goal;
        var pendingFrames = world.RunUntil(() => !agent.PathPending, 600);
        Assert.True(pendingFrames > 3, $"the search should have needed several frames, took {pendingFrames}");
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // Even the shortest way round the wall ends, out to x = 35 and back, is about 40 + 20 + 40
        // = 100 m, so 90 leaves some slack while still ruling out a path through a wall.
        Assert.True(agent.RemainingDistance > 90f, $"the maze path should zigzag, far longer than the straight 60 m, got {agent.RemainingDistance}");

        var arrived = world.RunUntil(() => agent.RemainingDistance < 0.01f, 60 * 60);
        Assert.True(arrived > 0, $"agent stuck at {agent.Transform.Position}");
    }

    /// <summary>
    /// Three boxes of the same height stand on the ground: one that belongs to a rigidbody, one
    /// trigger and one plain post. The post is the control, showing that the grid does see
    /// colliders.
    /// </summary>
    [Fact]
    public void Colliders_that_move_or_only_sense_do_not_block()
    {
        using var world = new NavWorldFixture()
            .With((rt, roots) =>
            {
                var car = new SceneObject(rt, "Car");
                car.Transform.LocalPosition = new Vector3(5, 1, 0);
                // The rigidbody sits on the parent and the collider on the child, so the bake has
                // to look up the hierarchy to learn that this box can move.
                car.AddComponent<Rigidbody>();
                var body = new SceneObject(rt, "Body");
                body.Transform.SetParent(car.Transform, keepWorld: false);
                body.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 2);
                roots.Add(car);

                var zone = new SceneObject(rt, "Zone");
                zone.Transform.LocalPosition = new Vector3(-5, 1, 0);
                var trigger = zone.AddComponent<BoxCollider>();
                trigger.Size = new Vector3(4, 2, 4);
                trigger.IsTrigger = true;
                roots.Add(zone);

                var post = new SceneObject(rt, "Post");
                post.Transform.LocalPosition = new Vector3(0, 1, 5);
                post.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
                roots.Add(post);
            })
            .Start();
        var nav = world.Runtime.Navigation;
        Assert.True(nav.IsWalkable(new Vector3(5, 0, 0)));
        Assert.True(nav.IsWalkable(new Vector3(-5, 0, 0)));
        Assert.False(nav.IsWalkable(new Vector3(0, 0, 5)));
        // No NavigationSettings was added to this scene, so this is the default cell size.
        Assert.Equal(0.5f, nav.CellSize);

        // A bake on demand sees what changed since.
        world.Runtime.Objects.FindByPath("/Post")!.Transform.Position = new Vector3(0, 1, -5);
        // Read after the post has moved, so the check below proves that Bake itself raises the
        // version, and by exactly one.
        var version = nav.Version;
        nav.Bake();
        Assert.Equal(version + 1, nav.Version);
        Assert.True(nav.IsWalkable(new Vector3(0, 0, 5)));
        Assert.False(nav.IsWalkable(new Vector3(0, 0, -5)));
    }

    [Fact]
    public void Agents_in_a_scene_with_nothing_static_walk_straight()
    {
        var source = new CodeSceneSource().Add("Empty", (_, _) => { });
        // Errors thrown by components are let through, so a failing agent fails the test instead
        // of only being logged.
        using var runtime = new Runtime(new RuntimeServices { Log = new Log(), Scenes = source }) { CatchComponentErrors = false };
        runtime.Scenes.LoadNow("Empty");
        var agent = runtime.CreateObject("Walker").AddComponent<NavAgent>();
        agent.Destination = new Vector3(3, 0, 4);
        // The condition is tested before the first frame, so RemainingDistance must already exceed
        // 0.01 once Destination is set. The limit of 240 frames is 4 seconds for a walk of 5 m.
        for (var i = 0; i < 240 && agent.RemainingDistance > 0.01f; i++)
        {
            runtime.Frame(1f / 60f);
        }

        // Two corners are just the start and the goal, a single straight segment.
        Assert.Equal(2, agent.Path.CornerCount);
        Assert.Equal(3f, agent.Transform.Position.X, 2);
        Assert.Equal(4f, agent.Transform.Position.Z, 2);
    }

    /// <summary>
    /// A city of a few hundred buildings over 400 × 400 m: the bake and long searches must be
    /// correct there; their timings are printed for the record, not asserted.
    /// </summary>
    [Fact]
    public void A_city_bakes_and_routes_across_its_blocks()
    {
        const int blocks = 18;
        const float spacing = 22f;
        // The fixed seed gives the same city on every run, as long as the order of the NextSingle
        // calls stays the same.
        var random = new Random(7);
        using var world = new NavWorldFixture(groundSize: 420);
        for (var bx = 0; bx < blocks; bx++)
        {
            for (var bz = 0; bz < blocks; bz++)
            {
                // Centres the rows on the origin: 17 gaps of 22 m put the first building at -187
                // and the last at 187.
                var x = -((blocks - 1) * spacing * 0.5f) + (bx * spacing);
                var z = -((blocks - 1) * spacing * 0.5f) + (bz * spacing);
                // Footprints are 10 to 16 m wide on a spacing of 22 m, so streets are at least 6 m
                // wide and every trip has a way through.
                world.Box(x, z, 10 + (random.NextSingle() * 6), 10 + (random.NextSingle() * 6), height: 8 + (random.NextSingle() * 40));
            }
        }

        world.Start();
        var nav = world.Runtime.Navigation;
        var bakes = new double[5];
        for (var i = 0; i < bakes.Length; i++)
        {
            nav.Bake();
            bakes[i] = nav.LastBakeMilliseconds;
        }

        Array.Sort(bakes);
        output.WriteLine($"city: {world.Boxes.Count} buildings, grid {nav.GridWidth}×{nav.GridDepth} at {nav.CellSize} m, {nav.BlockedCellCount} blocked; bake median {bakes[2]:0.0} ms (first at load {bakes[0]:0.0}–{bakes[4]:0.0})");
        Assert.Equal(0.5f, nav.CellSize);
        // The smallest footprint, 10 × 10 m, covers 20 × 20 = 400 cells of 0.5 m, which gives 18 ×
        // 18 × 400 = 129600 cells as the lower bound.
        Assert.True(nav.BlockedCellCount > blocks * blocks * 400, "every building blocks its footprint");

        var path = new NavPath();
        (Vector3, Vector3)[] trips =
        [
            (new Vector3(-195, 0, -195), new Vector3(195, 0, 195)),
            (new Vector3(-195, 0, 190), new Vector3(190, 0, -195)),
            (new Vector3(0, 0, -44), new Vector3(44, 0, 0)),
            (new Vector3(-190, 0, 0), new Vector3(190, 0, 3)),
        ];
        // Rounds after the first show the warmed-up cost, as in a running game.
        for (var round = 0; round < 3; round++)
        {
            foreach (var (from, to) in trips)
            {
                var clock = Stopwatch.StartNew();
                Assert.True(nav.CalculatePath(from, to, path));
                var ms = clock.Elapsed.TotalMilliseconds;
                Assert.Equal(NavPathStatus.Complete, path.Status);
                var straight = Vector3.Distance(from, to);
                // A path can't be shorter than the straight line, apart from rounding. The upper
                // bound rejects a route of two legs along the axes: for the first trip that is 780
                // m against 551.5 straight, a factor of 1.41.
                Assert.InRange(path.Length, straight - 0.01f, straight * 1.3f);
                output.WriteLine($"round {round}: path {from}->{to}: {path.CornerCount} corners, {path.Length:0.0} m (straight {straight:0.0}), {nav.LastSearchExpanded} nodes, {ms:0.00} ms");
            }
        }
    }
}
