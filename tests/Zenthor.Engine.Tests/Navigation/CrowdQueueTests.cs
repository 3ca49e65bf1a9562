/*
 * Sends a crowd of agents to one point in a simulated world and measures how tightly it packs,
 * with HoldsBehindHalted on or off. Converge builds the world, runs it and returns two averages
 * per agent, and the test compares them between 100 and 1,000 agents and between the two settings.
 */
using System.Numerics;

namespace Zenthor.Engine.Tests.Navigation;

/// <summary>Many agents sent to one point: queuing behind the halted keeps their spacing whatever their number.</summary>
public sealed class CrowdQueueTests
{
    private static (double Neighbours, double Squeezed) Converge(int count, bool queue)
    {
        using var world = new NavWorldFixture(groundSize: 240f).Start();
        var agents = new List<NavAgent>();
        // Stepping by the golden angle while the radius grows with the square root of k spreads
        // the starts evenly, from 10 out to about 79.5 for k = 999, well inside the slab's half
        // size of 120.
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (var k = 0; k < count; k++)
        {
            var r = 10f + (MathF.Sqrt(k) * 2.2f);
            var agent = world.AddAgent(new Vector3(MathF.Cos(k * golden) * r, 0, MathF.Sin(k * golden) * r), speed: 4f, name: "A" + k);
            agent.HoldsBehindHalted = queue;
            agent.Destination = Vector3.Zero;
            agents.Add(agent);
        }

        // Thirty simulated seconds: at speed 4 that allows 120 units of travel, more than the
        // farthest start needs.
        world.Run(60 * 30);
        var near = 0;
        var squeezed = 0;
        for (var i = 0; i < agents.Count; i++)
        {
            for (var j = i + 1; j < agents.Count; j++)
            {
                var d = Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position);
                // Each pair is visited once but counts for both agents, hence 2; a pair under 0.64
                // adds to both sums.
                near += d < 1.2f ? 2 : 0;
                squeezed += d < 0.64f ? 2 : 0;
            }
        }

        return (near / (double)count, squeezed / (double)count);
    }

    [Fact]
    public void A_queuing_crowd_keeps_its_spacing_at_any_size_where_one_that_presses_in_squeezes()
    {
        var small = Converge(100, queue: true);
        var large = Converge(1000, queue: true);
        var pressing = Converge(1000, queue: false);

        Assert.True(large.Squeezed < 0.1, $"a queuing crowd of 1,000: {large.Squeezed:0.00} squeezed neighbours each");
        Assert.True(large.Neighbours <= small.Neighbours * 1.5, $"neighbours each: {small.Neighbours:0.0} of 100, {large.Neighbours:0.0} of 1,000");
        // Without queuing the same crowd squeezes: the case the queue is for.
        Assert.True(pressing.Neighbours > large.Neighbours * 1.5, $"pressing {pressing.Neighbours:0.0} against queuing {large.Neighbours:0.0} neighbours each");
    }
}
