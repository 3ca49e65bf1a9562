/*
 * Lands single blows on an enemy and checks which animation state follows. Fight builds the shared
 * scene: floor, enemy, hero at a chosen bearing, baked navigation and a settled locomotion clip. A
 * test then calls TakeDamage, advances the world and reads CurrentState, which is looked at only
 * after a frame has run. Frame counts rest on 60 frames to the second.
 */
using System.Numerics;
using Zenthor.Characters.Combat;
using Zenthor.Characters.Humanoid;
using Zenthor.Characters.Input;
using Zenthor.Characters.Motor;
using Zenthor.Engine;

namespace Zenthor.Characters.Tests;

/// <summary>Which clip a blow plays: from the front or behind, a knock-down, the get-up after it.</summary>
public sealed class HitReactionClipTests
{
    [Theory]
    // Bearing of the attacker from the enemy's facing (0 in front, 180 behind).
    [InlineData(0f, CharacterStates.Hit)]
    [InlineData(60f, CharacterStates.Hit)]
    [InlineData(150f, HumanoidAnimation.HitFromBehind)]
    [InlineData(180f, HumanoidAnimation.HitFromBehind)]
    [InlineData(-160f, HumanoidAnimation.HitFromBehind)]
    public void A_blow_in_the_back_throws_the_enemy_forward_and_one_in_front_rocks_it_back(float bearing, string clip)
    {
        using var world = new CharacterWorld();
        var (enemy, attacker) = Fight(world, bearing);
        // Face the enemy so that the attacker stands at the bearing, wherever the fight has taken them.
        var toAttacker = Vector3.Normalize((attacker.Transform.Position - enemy.Transform.Position) with { Y = 0 });
        // Turning the direction to the attacker back by the bearing gives the facing: with the
        // attacker toward −z and a bearing of 60, the enemy looks 60 degrees to one side, which
        // leaves the attacker at +60.
        enemy.Transform.Forward = Vector3.Transform(toAttacker, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -bearing * MathF.PI / 180f));

        enemy.TakeDamage(new Damage(10f, attacker.SceneObject) { KnockBack = 0.3f });
        world.Frames(1);

        Assert.Equal(clip, enemy.Animator!.CurrentState);
    }

    [Fact]
    public void A_knock_down_turns_to_the_blow_tumbles_and_slides_along_it_then_the_enemy_gets_up()
    {
        using var world = new CharacterWorld();
        var (enemy, attacker) = Fight(world, bearing: 120f);
        var start = enemy.Transform.Position;
        var blow = Vector3.Normalize(start - attacker.Transform.Position) with { Y = 0 };
        var reaction = enemy.GetComponent<HitReaction>()!;
        var states = new List<string>();

        enemy.TakeDamage(new Damage(10f, attacker.SceneObject) { KnockDown = true, KnockBack = 2f });
        world.Frames(1);
        // TurnSpeed is 0, so the enemy does not turn by itself: at a bearing of 120 this product
        // starts near −0.5, and 0.99 leaves about 8 degrees of play.
        Assert.True(Vector3.Dot(enemy.Transform.Forward, -blow) > 0.99f, "the enemy does not face the blow");
        var slid = 0f;
        for (var f = 0; f < (int)((reaction.KnockDownTime + 0.4f) * 60f); f++)
        {
            world.Frames(1);
            var state = enemy.Animator!.CurrentState;
            if (states.Count == 0 || states[^1] != state)
            {
                states.Add(state);
            }

            // Measured about three quarters of a second after the blow and along its direction, so
            // sideways drift does not count.
            if (f == 45)
            {
                slid = Vector3.Dot(enemy.Transform.Position - start, blow);
            }
        }

        Assert.InRange(slid, 1.9f, 2.05f);
        Assert.Equal([CharacterStates.KnockDown, HumanoidAnimation.GetUp, CharacterStates.Locomotion], states);
        Assert.False(enemy.isDead);
        Assert.False(reaction.IsKnockedDown);
    }

    [Fact]
    public void A_beaten_enemy_stays_down()
    {
        using var world = new CharacterWorld();
        var (enemy, attacker) = Fight(world, bearing: 0f);

        // One point over full health kills at once, while KnockDown still asks for the fall that a
        // living enemy gets up from.
        enemy.TakeDamage(new Damage(enemy.maxHealth + 1f, attacker.SceneObject) { KnockDown = true, KnockBack = 2f });
        var seen = new HashSet<string>();
        for (var f = 0; f < 180; f++)
        {
            world.Frames(1);
            seen.Add(enemy.Animator!.CurrentState);
        }

        Assert.True(enemy.isDead);
        // Three seconds of states are searched, as the final state alone would not rule out a
        // get-up in between.
        Assert.DoesNotContain(HumanoidAnimation.GetUp, seen);
        Assert.Equal(CharacterStates.Death, enemy.Animator!.CurrentState);
    }

    // An enemy at the origin facing −z that never blocks or turns, and a hero at a bearing from it.
    private static (EnemyAI Enemy, ThirdPersonController Attacker) Fight(CharacterWorld world, float bearing)
    {
        world.AddFloor();
        var enemy = EnemyTests.AddEnemy(world, "Enemy", Vector3.Zero, facing: 0f);
        enemy.BlockChance = 0f;
        enemy.TurnSpeed = 0f;
        enemy.SceneObject.AddComponent<HitReaction>();
        var attacker = world.AddCharacter<ThirdPersonController>("Hero", Vector3.Zero);
        var radians = bearing * MathF.PI / 180f;
        // A bearing of 120 gives about (−1.04, 0, 0.6), behind an enemy that faces −z.
        attacker.Transform.Position = new Vector3(-MathF.Sin(radians), 0, -MathF.Cos(radians)) * 1.2f;
        world.Runtime.Navigation.Bake();
        world.Seconds(0.5f);
        // Half a second beside the hero may have started another clip; going back to locomotion
        // makes the next change the blow's doing.
        enemy.Animator!.Play(CharacterStates.Locomotion);
        world.Frames(1);
        return (enemy, attacker);
    }
}
