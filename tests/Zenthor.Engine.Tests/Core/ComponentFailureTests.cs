using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Core;

/// <summary>A component whose call throws is told once, switched off, and the rest of the game goes on.</summary>
public sealed class ComponentFailureTests
{
    private sealed class Thrower : Component
    {
        public string FailIn { get; init; } = "";
        public int Calls { get; private set; }

        private void Maybe(string call)
        {
            if (call == FailIn)
            {
                Calls++;
                throw new InvalidOperationException("the wheel came off");
            }
        }

        protected internal override void Start() => Maybe("Start");
        protected internal override void Update() => Maybe("Update");
        protected internal override void LateUpdate() => Maybe("LateUpdate");
        protected internal override void FixedUpdate() => Maybe("FixedUpdate");
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("FixedUpdate")]
    public void A_throwing_call_is_logged_once_with_the_objects_path_and_the_component_is_switched_off(string call)
    {
        using var world = new TestWorld();
        world.Runtime.CatchComponentErrors = true;
        var car = world.Create("Car", world.Create("Street"));
        var thrower = new Thrower { FailIn = call };
        car.AddComponent(thrower);
        var journal = new List<string>();
        world.Create("Bystander").AddComponent(new Recorder { Journal = journal, Label = "b" });

        world.Step(20);

        Assert.Equal(1, thrower.Calls);
        Assert.False(thrower.Enabled);
        Assert.True(thrower.Failed);
        var line = Assert.Single(world.LogLines.Lines);
        Assert.StartsWith($"error: /Street/Car (Thrower): {call} failed: InvalidOperationException: the wheel came off (at ", line, StringComparison.Ordinal);
        Assert.Contains("Thrower.Maybe(", line, StringComparison.Ordinal);
        Assert.EndsWith("; the component is switched off and the game goes on", line, StringComparison.Ordinal);

        // The others go on: the bystander had every update.
        Assert.Equal(20, journal.Count(j => j == "b:Update"));

        // Switched on again, a per-frame call fails again and is switched off again without a
        // second line; Start has had its one call.
        thrower.Enabled = true;
        world.Step(3);
        var once = call == "Start";
        Assert.Equal(once ? 1 : 2, thrower.Calls);
        Assert.Equal(once, thrower.Enabled);
        Assert.Single(world.LogLines.Lines);
    }
}
