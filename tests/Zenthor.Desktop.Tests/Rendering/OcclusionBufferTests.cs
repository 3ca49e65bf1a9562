/*
 * Checks which boxes an occlusion buffer reports as hidden from a fixed eye. Buffer sets up the
 * view, calls Begin, which comes before any occluder, and adds the walls; the tests then ask Hides
 * about one box. A wrong "hidden" would make something visible vanish, so most rows are boxes that
 * must not be hidden.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Desktop.Tests.Rendering;

public sealed class OcclusionBufferTests
{
    // A wall 12 m wide and 10 m tall, 30 m ahead of an eye at head height looking down −Z.
    private static readonly Bounds Wall = new(new Vector3(-6, 0, -31), new Vector3(6, 10, -30));
    private static readonly Vector3 Eye = new(0, 1.8f, 0);

    private static OcclusionBuffer Buffer(params Bounds[] occluders)
    {
        var view = Matrix4x4.CreateLookAt(Eye, Eye - Vector3.UnitZ, Vector3.UnitY);
        var projection = SceneRenderer.Perspective(60f, 16f / 9f, 0.1f, 1000f);
        var buffer = new OcclusionBuffer();
        buffer.Begin(view * projection, Eye, 0.1f);
        foreach (var occluder in occluders)
        {
            buffer.AddOccluder(occluder);
        }

        return buffer;
    }

    /// <summary>
    /// Slopes from the eye decide the rows. The wall's top rises 8.2 m in 30 (0.27) and its end
    /// lies 6 m aside in 30 (0.2). The house behind reaches 6.2 in 50 (0.12), the tower 23.2 in 50
    /// (0.46). The pole's outer edge is at 12.2 in 59.5, or 0.205, just past the end.
    /// </summary>
    public static TheoryData<string, Bounds, bool> Boxes => new()
    {
        { "a house behind the wall", new(new Vector3(-3, 0, -60), new Vector3(3, 8, -50)), true },
        { "a car in front of the wall", new(new Vector3(-1, 0, -6), new Vector3(1, 1.5f, -2)), false },
        { "a tower behind whose top shows over the wall", new(new Vector3(-3, 0, -60), new Vector3(3, 25, -50)), false },
        { "a house behind, past the wall's end", new(new Vector3(14, 0, -60), new Vector3(22, 8, -50)), false },
        { "a house behind, half past the wall's end", new(new Vector3(4, 0, -60), new Vector3(12, 8, -50)), false },
        // Less than a cell of it shows past the wall's end: a cell the wall only partly covers hides nothing.
        { "a pole behind, just past the wall's end", new(new Vector3(11.6f, 0, -60), new Vector3(12.2f, 8, -59.5f)), false },
        { "a block crossing the wall", new(new Vector3(-2, 0, -34), new Vector3(2, 4, -26)), false },
        { "a house behind the eye", new(new Vector3(-4, 0, 5), new Vector3(4, 8, 15)), false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_hidden_only_when_all_of_it_is_behind_a_wall(string name, Bounds box, bool hidden)
    {
        Assert.True(hidden == Buffer(Wall).Hides(box), name);
    }

    [Fact]
    public void Nothing_is_hidden_without_walls_or_by_a_wall_round_the_eye()
    {
        var behind = new Bounds(new Vector3(-3, 0, -60), new Vector3(3, 8, -50));

        Assert.False(Buffer().Hides(behind));
        // The eye is inside this box, which surrounds it on all sides, yet the house must still
        // count as visible.
        Assert.False(Buffer(new Bounds(new Vector3(-5, 0, -5), new Vector3(5, 10, 5))).Hides(behind));
    }
}
