/*
 * Checks punches from the button press to the lost health. A hero with MeleeCombat faces −z,
 * dummies are set around him by AddDummy, and half a second passes before the attack so that the
 * scene has settled. What sets the dummies apart is their place and their tag.
 */
using System.Numerics;
using Zenthor.Characters.Combat;
using Zenthor.Characters.Humanoid;
using Zenthor.Characters.Input;
using Zenthor.Engine;

namespace Zenthor.Characters.Tests;

public sealed class MeleeTests
{
    /// <summary>
    /// The damage sums give the single punches: 10, then 22 − 10 = 12, then 42 − 22 = 20. Presses
    /// beyond the combo length add nothing, so five presses with a length of 2 still cost 22.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 1, 10f)]
    [InlineData(2, 3, 2, 22f)]
    [InlineData(5, 3, 3, 42f)]
    [InlineData(5, 2, 2, 22f)]
    public void Attacks_chain_into_a_combo_and_each_punch_lands_once(int presses, int comboLength, int punches, float damage)
    {
        using var world = new CharacterWorld();
        world.AddFloor();
        var hero = world.AddCharacter<ThirdPersonController>("Hero", Vector3.Zero);
        var melee = (MeleeCombat)hero.SceneObject.AddComponent(new MeleeCombat { ComboLength = comboLength });
        hero.SceneObject.AddComponent<HumanoidModel>();
        var dummy = AddDummy(world, new Vector3(0, 0, -0.95f), "Enemy");
        world.Seconds(0.5f);

        for (var i = 0; i < presses; i++)
        {
            hero.Attack();
            // Presses come four frames apart, a fifteenth of a second, so they must be remembered
            // while a punch is under way.
            world.Frames(4);
        }

        world.Seconds(2.5f);

        Assert.Equal(punches, melee.SwingCount);
        // Equal counts mean that a fist which stays in contact for several frames still hurts only
        // once.
        Assert.Equal(punches, melee.HitCount);
        Assert.Equal(100f - damage, dummy.currentHealth, 3);
        Assert.Equal(100f, hero.currentHealth);
        Assert.False(melee.IsAttacking);
    }

    [Fact]
    public void Blows_spare_what_is_out_of_reach_and_the_punchers_own_side()
    {
        using var world = new CharacterWorld();
        world.AddFloor();
        var hero = world.AddCharacter<ThirdPersonController>("Hero", Vector3.Zero);
        hero.SceneObject.AddComponent<MeleeCombat>();
        hero.SceneObject.AddComponent<HumanoidModel>();
        // This is the spot where the combo test's enemy is hit, so only the tag can spare the
        // friend. The other two carry the enemy tag and are spared by their place.
        var friend = AddDummy(world, new Vector3(0, 0, -0.95f), "Player");
        var behind = AddDummy(world, new Vector3(0, 0, 1f), "Enemy");
        var far = AddDummy(world, new Vector3(0, 0, -3f), "Enemy");
        world.Seconds(0.5f);

        hero.Attack();
        world.Seconds(1.5f);

        Assert.Equal(100f, friend.currentHealth);
        Assert.Equal(100f, behind.currentHealth);
        Assert.Equal(100f, far.currentHealth);
    }

    [Fact]
    public void A_hit_reaction_interrupts_the_punch()
    {
        using var world = new CharacterWorld();
        world.AddFloor();
        var hero = world.AddCharacter<ThirdPersonController>("Hero", Vector3.Zero);
        var melee = hero.SceneObject.AddComponent<MeleeCombat>();
        var dummy = AddDummy(world, new Vector3(0, 0, -0.95f), "Enemy");
        world.Seconds(0.5f);

        hero.Attack();
        world.Frames(2);
        // Two frames in, the punch has begun but not landed. The dummy is within reach, so its
        // full health shows that the swing was cancelled.
        hero.TakeDamage(new Damage(5f));
        world.Seconds(1f);

        Assert.False(melee.IsAttacking);
        Assert.Equal(100f, dummy.currentHealth);
    }

    private static Dummy AddDummy(CharacterWorld world, Vector3 position, string tag)
    {
        var obj = new SceneObject(world.Runtime, "Dummy") { Tag = tag };
        obj.Transform.LocalPosition = position;
        // Kinematic and without gravity, so the dummy stays at the distance the test chose.
        obj.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        obj.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        var dummy = obj.AddComponent<Dummy>();
        world.Runtime.AddRoot(obj);
        return dummy;
    }

    private sealed class Dummy : Character;
}
