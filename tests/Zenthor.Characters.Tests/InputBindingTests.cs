/*
 * Checks that an InputBinding merges keyboard, gamepad, screen button and mouse into one button
 * with down, held and up. A binding must be bound to the runtime's input before it is asked. Tests
 * change the simulated device first and then run a frame, because a change shows only in the frame
 * that follows it.
 */
using Zenthor.Characters.Input;
using Zenthor.Engine;

namespace Zenthor.Characters.Tests;

public sealed class InputBindingTests
{
    /// <summary>
    /// Public because it is a parameter of a public test method, which C# does not allow with a
    /// less accessible type.
    /// </summary>
    public enum Source
    {
        Key,
        Pad,
        Screen,
        Mouse,
    }

    /// <summary>
    /// Four frames are sampled: press, hold, release, rest. Down and up are each true for one
    /// frame, held is true from the press until the release, and the release frame already counts
    /// as not held.
    /// </summary>
    [Theory]
    [InlineData(Source.Key)]
    [InlineData(Source.Pad)]
    [InlineData(Source.Screen)]
    [InlineData(Source.Mouse)]
    public void Any_source_presses_holds_and_releases_the_binding(Source source)
    {
        using var world = new CharacterWorld();
        var binding = new InputBinding(Key.F, GamepadButton.X, "Attack", mouseButton: 0);
        binding.Bind(world.Runtime.Input);
        var seen = new List<(bool Down, bool Held, bool Up)>();

        Set(world, source, true);
        world.Frames(1);
        seen.Add((binding.GetDown(), binding.Get(), binding.GetUp()));
        world.Frames(1);
        seen.Add((binding.GetDown(), binding.Get(), binding.GetUp()));
        Set(world, source, false);
        world.Frames(1);
        seen.Add((binding.GetDown(), binding.Get(), binding.GetUp()));
        world.Frames(1);
        seen.Add((binding.GetDown(), binding.Get(), binding.GetUp()));

        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }

    /// <summary>
    /// The release belongs to the binding and not to a source: with the space key up and the pad
    /// button still down, Get stays true and GetUp stays false.
    /// </summary>
    [Fact]
    public void Letting_go_of_one_source_while_another_is_held_is_no_release()
    {
        using var world = new CharacterWorld();
        var binding = new InputBinding(Key.Space, GamepadButton.A, "Jump");
        binding.Bind(world.Runtime.Input);
        world.Device.Hold(Key.Space);
        world.Device.Hold(GamepadButton.A);
        world.Frames(1);

        world.Device.Release(Key.Space);
        world.Frames(1);

        Assert.False(binding.GetUp());
        Assert.True(binding.Get());
    }

    [Fact]
    public void An_unbound_binding_says_so()
    {
        var binding = new InputBinding(Key.X, GamepadButton.X, "X");
        // Asking too early throws instead of reading as not pressed, so a forgotten Bind shows up
        // at once.
        var e = Assert.Throws<InvalidOperationException>(() => binding.Get());
        Assert.Contains("not bound", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_input_component_binds_the_bindings_of_derived_types_too()
    {
        using var world = new CharacterWorld();
        var hero = world.AddCharacter<ThirdPersonController>("Hero", new System.Numerics.Vector3(0, 5, 0));
        var input = hero.SceneObject.AddComponent<FlyingInput>();
        world.Frames(1);

        Assert.True(input.JumpInput.IsBound);
        Assert.True(input.ExtraInput.IsBound);
        Assert.Same(hero, input.Controller);
    }

    /// <summary>
    /// Each source uses the control that the tested binding was made with: F, X, "Attack" and mouse
    /// button 0. The guarded case must stand before the plain one of the same source, which thereby
    /// means release.
    /// </summary>
    private static void Set(CharacterWorld world, Source source, bool held)
    {
        switch (source)
        {
            case Source.Key when held:
                world.Device.Hold(Key.F);
                break;
            case Source.Key:
                world.Device.Release(Key.F);
                break;
            case Source.Pad when held:
                world.Device.Hold(GamepadButton.X);
                break;
            case Source.Pad:
                world.Device.Release(GamepadButton.X);
                break;
            case Source.Screen:
                world.Runtime.Input.SetScreenButton("Attack", held);
                break;
            case Source.Mouse when held:
                world.Device.HoldMouse(0);
                break;
            case Source.Mouse:
                world.Device.ReleaseMouse(0);
                break;
        }
    }

    /// <summary>
    /// The added field is not bound by any code here, so IsBound can turn true only through the
    /// base component.
    /// </summary>
    private sealed class FlyingInput : ThirdPersonInput
    {
        public InputBinding ExtraInput = new(Key.X, GamepadButton.X, "X");
    }
}
