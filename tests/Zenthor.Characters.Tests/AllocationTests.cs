/*
 * Checks that a caped hero fighting an enemy allocates no managed memory per frame. The same
 * ten-second fight runs twice: the first run fills caches and pools, and only the second is
 * measured.
 */
using System.Numerics;
using Zenthor.Characters.Combat;
using Zenthor.Characters.Humanoid;
using Zenthor.Characters.Input;
using Zenthor.Engine;

namespace Zenthor.Characters.Tests;

public sealed class AllocationTests
{
    [Fact]
    public void A_running_fight_allocates_nothing_per_frame_once_warm()
    {
        using var world = new CharacterWorld();
        world.AddFloor();
        var hero = world.AddCharacter<ThirdPersonController>("Hero", Vector3.Zero);
        // Health far beyond what the blows can take keeps both alive, so no death interrupts the
        // measured frames.
        hero.maxHealth = hero.currentHealth = 1e9f;
        hero.SceneObject.AddComponent<MeleeCombat>();
        var model = (HumanoidModel)hero.SceneObject.AddComponent(new HumanoidModel { Cape = true });
        hero.SceneObject.AddComponent<ThirdPersonInput>();
        var enemy = EnemyTests.AddEnemy(world, "Enemy", new Vector3(0, 0, -9), 180f);
        enemy.maxHealth = enemy.currentHealth = 1e9f;
        world.Runtime.Navigation.Bake();
        // Allocated before the measurement, then reused for each frame's parts.
        var parts = new ModelPart[HumanoidModel.MaxPartCount];
        world.Frames(600);
        Fight(world, model, parts);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Fight(world, model, parts);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // These two checks show that a fight really took place; an idle scene could also allocate
        // nothing.
        Assert.True(enemy.State is EnemyState.Attack or EnemyState.Chase);
        Assert.True(hero.Melee!.SwingCount > 5);
    }

    /// <summary>Ten seconds of walking about near the enemy and punching.</summary>
    private static void Fight(CharacterWorld world, HumanoidModel model, ModelPart[] parts)
    {
        for (var f = 0; f < 600; f++)
        {
            world.Device.LeftStick = f % 200 < 100 ? new Vector2(0.4f, 0.1f) : Vector2.Zero;
            // One frame down in forty makes separate presses: 15 in 600 frames, 30 over both runs.
            if (f % 40 == 0)
            {
                world.Device.Hold(Key.F);
            }
            else
            {
                world.Device.Release(Key.F);
            }

            world.Frames(1);
            model.GetParts(parts);
        }
    }
}
