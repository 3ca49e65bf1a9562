using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Engine;

namespace Zenthor.Characters.Tests;

public sealed class BlobShadowTests
{
    [Fact]
    public void A_shadow_looks_for_the_ground_only_while_it_is_drawn()
    {
        using var world = new CharacterWorld();
        world.AddFloor();
        var body = world.Runtime.CreateObject("Flyer");
        body.Transform.Position = new Vector3(0, 4, 0);
        var shadow = body.AddComponent<BlobShadow>();
        Span<ModelPart> parts = stackalloc ModelPart[2];

        // Its first look, then none while nothing draws it, however it moves.
        world.Frames(2);
        Assert.InRange(shadow.GroundDrop, 3.9f, 4.1f);
        body.Transform.Position = new Vector3(0, 8, 0);
        world.Frames(10);
        Assert.InRange(shadow.GroundDrop, 3.9f, 4.1f);

        // Drawn again: the next look finds the ground where it now is.
        Assert.Equal(2, shadow.GetParts(parts));
        world.Frames(2);
        Assert.InRange(shadow.GroundDrop, 7.9f, 8.1f);
    }
}
