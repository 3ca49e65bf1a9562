/*
 * Checks the neighbour search that agents use and the crowd behaviour that depends on it. The
 * first test compares AgentsNear with a brute-force distance check over randomly placed agents,
 * using fixed seeds so that a failure repeats. The second runs a crowd converging on one point
 * while an agent is added and another deactivated, then inspects the spacing and the agent list.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Navigation;

/// <summary>Agents find the others near them through the grid exactly as a walk over every agent would.</summary>
public sealed class AgentGridTests
{
    [Theory]
    [InlineData(40, 3f, 1)]      // a tight knot: many share a cell
    [InlineData(300, 40f, 2)]    // a crowd spread over a square
    [InlineData(120, 2000f, 3)]  // far apart, across many buckets
    public void Near_finds_every_agent_within_reach_in_list_order_and_none_twice(int count, float spread, int seed)
    {
        using var world = new NavWorldFixture().Start();
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var agent = world.AddAgent(new Vector3(((float)random.NextDouble() - 0.5f) * spread, 0, ((float)random.NextDouble() - 0.5f) * spread), name: "A" + i);
            // Index 0 is a multiple of 7, so at least one agent has the 0.9 radius that
            // WidestAgentRadius must report at the end.
            agent.Radius = i % 7 == 0 ? 0.9f : 0.4f;
        }

        world.Run(1);
        var navigation = world.Runtime.Navigation;
        var agents = navigation.Agents;
        for (var q = 0; q < 200; q++)
        {
            // Query points range 1.2 times as wide as the crowd, so some fall outside it: with a
            // spread of 40, agents lie within 20 of the centre on each axis and queries within 24.
            var point = new Vector3(((float)random.NextDouble() - 0.5f) * spread * 1.2f, 0, ((float)random.NextDouble() - 0.5f) * spread * 1.2f);
            var reach = 0.2f + ((float)random.NextDouble() * 2f);
            var found = navigation.AgentsNear(point, reach);

            // Results are indexes into the agent list; equality with their sorted, distinct copy
            // proves both ascending order and no repeats.
            Assert.Equal(found.OrderBy(i => i).Distinct(), found);
            for (var i = 0; i < agents.Count; i++)
            {
                var p = agents[i].Transform.Position;
                var d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(point.X, point.Z));
                if (d <= reach)
                {
                    Assert.Contains(i, found);
                }
                else if (d > reach + AgentGrid.Margin + 1e-3f)
                {
                    Assert.DoesNotContain(i, found);
                }
            }
        }

        Assert.Equal(0.9f, navigation.WidestAgentRadius);
    }

    [Fact]
    public void An_agent_that_arrives_mid_run_is_made_room_for_and_one_that_leaves_is_forgotten()
    {
        using var world = new NavWorldFixture().Start();
        var crowd = new List<NavAgent>();
        for (var i = 0; i < 12; i++)
        {
            // Twelve agents start 30 degrees apart on a circle of radius 6 and head for its
            // centre, so they must end up competing for the same spot.
            var angle = i * MathF.Tau / 12;
            var agent = world.AddAgent(new Vector3(MathF.Cos(angle) * 6, 0, MathF.Sin(angle) * 6), name: "A" + i);
            agent.Destination = Vector3.Zero;
            crowd.Add(agent);
        }

        world.Run(60 * 6);
        // The newcomer appears 5 cm from the point the crowd is heading for and is told to stay
        // there, so the others have to give way.
        var late = world.AddAgent(new Vector3(0.05f, 0, 0), name: "Late");
        late.Destination = new Vector3(0.05f, 0, 0);
        crowd[0].SceneObject.SetActive(false);
        world.Run(60 * 4);

        var standing = crowd.Skip(1).Append(late).ToList();
        for (var a = 0; a < standing.Count; a++)
        {
            for (var b = a + 1; b < standing.Count; b++)
            {
                var gap = Vector3.Distance(standing[a].Transform.Position, standing[b].Transform.Position);
                // A fifth of the combined radii is tolerated as overlap: two agents of radius 0.4
                // must stand at least 0.64 apart.
                Assert.True(gap >= (standing[a].Radius + standing[b].Radius) * 0.8f, $"{standing[a].SceneObject.Name} and {standing[b].SceneObject.Name} overlap: {gap:0.00} m apart");
            }
        }

        Assert.DoesNotContain(crowd[0], world.Runtime.Navigation.Agents);
    }
}
