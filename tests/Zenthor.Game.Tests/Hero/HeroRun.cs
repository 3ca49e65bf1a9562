using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Hero;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Tests.Camera;
using Zenthor.Game.Tests.Harness;
using Zenthor.Game.Tests.Play;

namespace Zenthor.Game.Tests.Hero;

/// <summary>Level play with the hero in hand: the real gameplay scene past the briefing, with keys the test holds.</summary>
internal sealed class HeroRun : IDisposable
{
    public HeroRun(int level = 2)
    {
        Level = new LevelRun(level, inputDevice: Input);
        Level.Continue();
        Level.Run.Step(30);
        Hero = (HeroController)Level.Controller.currentController!;
        HeroInput = Hero.GetComponentInChildren<HeroInput>()!;
    }

    public ScriptedInput Input { get; } = new();
    public LevelRun Level { get; }
    public GameRun Run => Level.Run;
    public Runtime Runtime => Level.Runtime;
    public HeroController Hero { get; }
    public HeroInput HeroInput { get; }

    public void Step(int frames = 1) => Level.Run.Step(frames);

    /// <summary>Lifts the hero <paramref name="height"/> above where it stands and lets it start falling.</summary>
    public void Airborne(float height = 12f)
    {
        var p = Hero.Transform.Position;
        Hero.Transform.Position = p + new Vector3(0, height, 0);
        Hero.Body.Velocity = Vector3.Zero;
        Step(3);
    }

    /// <summary>Presses a key for one frame.</summary>
    public void Press(Key key)
    {
        Input.Hold(key);
        Step();
        Input.Release(key);
    }

    /// <summary>Lifts the hero and takes off with the fly key.</summary>
    public void TakeOff(float height = 12f)
    {
        Airborne(height);
        Press(Key.X);
        if (!Hero.isFlying)
        {
            throw new Xunit.Sdk.XunitException($"no take-off: grounded {Hero.IsGrounded}, stamina {Hero.CurrentStamina}");
        }
    }

    public Power_Handler Powers => Runtime.Objects.FindComponent<Power_Handler>()!;

    public Button PowerButton(int n) => Run.Find($"/HUD/Controls/Power{n}").GetComponent<Button>()!;

    /// <summary>Moves the first enemy of the level to <paramref name="distance"/> ahead of the hero and faces the hero toward it.</summary>
    public EnemyController EnemyAhead(float distance)
    {
        var enemy = Level.ActiveEnemies().First(e => !e.isDead);
        var forward = Hero.Transform.Forward;
        var place = Hero.Transform.Position + (forward * distance);
        if (enemy.GetComponent<NavAgent>() is { } agent)
        {
            agent.Warp(place);
        }

        enemy.Transform.Position = place;
        Step();
        return enemy;
    }

    public Vector3 Velocity => Hero.Body.Velocity;

    public float HorizontalSpeed => new Vector2(Velocity.X, Velocity.Z).Length();

    public void Dispose() => Level.Dispose();
}
