/*
 * Checks how ViewCulling decides, for one camera, whether a shape is drawn and with how fine a
 * mesh. The Camera helper prepares the view with Set, after which Detail answers for a single
 * shape and Sees for a whole model by its summary. Detail returns Culled or a mesh index, where 0
 * is the finest and higher numbers are coarser. The last test builds the city and holds the two
 * answers against each other, so that skipping a model by its summary cannot lose a part that
 * Detail would keep.
 */
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Play.City;

namespace Zenthor.Desktop.Tests.Rendering;

/// <summary>What the camera gets: what is in view and big enough stays, the rest goes, and finer meshes go to what is near.</summary>
public sealed class ViewCullingTests
{
    /// <summary>
    /// The picture's height in pixels turns an angle into a size on screen: with a 60° view, a
    /// thing of size s at distance d is about s × 360 / tan 30° / d, or 623 × s / d pixels tall.
    /// </summary>
    private const int Height = 720;

    // At the origin, 1.7 m up, looking down −Z with a 60° field of view.
    private static ViewCulling Camera(RenderQuality quality, Vector3? eye = null, Vector3? target = null, float drawDistance = 520f)
    {
        var from = eye ?? new Vector3(0, 1.7f, 0);
        var to = target ?? new Vector3(0, 1.7f, -10f);
        var view = Matrix4x4.CreateLookAt(from, to, Vector3.UnitY);
        var projection = SceneRenderer.Perspective(60f, 1280f / Height, 0.1f, 900f);
        var culling = new ViewCulling();
        // Set must run before Detail or Sees, as it hands over the frustum, the eye and the limits
        // they judge by.
        culling.Set(view * projection, from, 60f, Height, drawDistance, quality);
        return culling;
    }

    /// <summary>
    /// Scale comes first because the matrices apply from left to right; the other way round the
    /// position would be scaled as well.
    /// </summary>
    private static Matrix4x4 Shape(Vector3 at, float size) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at);

    /// <summary>
    /// By 623 × s / d the bollard is 0.4 pixels tall and goes, while the bench at 3.7, the enemy at
    /// 5.6 and the building at 42 stay. The tower is past the draw distance of 520. At 10 m the
    /// view reaches about 10.3 to the side, so the shape centred at -11 is kept for its near edge
    /// at -9. The ground's box encloses the eye, so its centre alone says nothing.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> Cases => new()
    {
        { "a lamp post across the street", new Vector3(8, 3, -20), 1f, true },
        { "a car just behind the camera", new Vector3(0, 1, 6), 2f, false },
        { "a building far to the side", new Vector3(-200, 10, -30), 20f, false },
        { "a tower beyond the fog", new Vector3(0, 60, -600), 40f, false },
        { "a bollard far down the street", new Vector3(0, 0.5f, -450), 0.3f, false },
        { "a building far down the street", new Vector3(0, 20, -450), 30f, true },
        { "the ground the camera stands on", new Vector3(0, -0.1f, 0), 1200f, true },
        { "a shape half out of the frame's edge", new Vector3(-11, 1.7f, -10), 4f, true },
        { "an enemy two blocks down the street", new Vector3(2, 0.9f, -200), 1.8f, true },
        { "a bench far down the street", new Vector3(-7, 0.5f, -250), 1.5f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shapes_in_view_near_enough_and_big_enough_are_kept_and_no_others(string what, Vector3 at, float size, bool kept)
    {
        // The quality level may change how fine a mesh is, but in these cases not whether the
        // shape is drawn.
        foreach (var quality in new[] { RenderQuality.Low, RenderQuality.High })
        {
            var detail = Camera(quality).Detail(Shape(at, size));
            Assert.True(kept == (detail != ViewCulling.Culled), $"{what} at {quality.Level}: detail {detail}");
        }
    }

    [Fact]
    public void The_nearer_a_shape_the_finer_its_mesh()
    {
        var camera = Camera(RenderQuality.Low);
        var last = 0;
        var seen = new HashSet<int>();
        for (var z = -2f; z > -520f; z -= 2f)
        {
            var detail = camera.Detail(Shape(new Vector3(0, 1.7f, z), 3f), PrimitiveShape.Sphere);
            // Once the sphere is culled for its distance there is no mesh left to compare, and
            // Culled must not be counted as one of the details.
            if (detail == ViewCulling.Culled)
            {
                break;
            }

            Assert.True(detail >= last, $"detail {detail} at {-z} m after {last} nearer");
            last = detail;
            seen.Add(detail);
        }

        // With the check in the loop this means that the walk passes through each detail level,
        // from finest to coarsest, without leaving one out.
        Assert.Equal(ViewCulling.Details, seen.Count);
    }

    /// <summary>
    /// Width decides, not height: at 20 m the post is 0.2 wide, about 6 pixels, and gets a coarse
    /// mesh, while a ball as wide as the post is tall covers 187 and gets mesh 1. The basin is low
    /// but 208 pixels wide, so it also gets 1. The crown has 21 pixels, the bollard 3 and the tower
    /// 299.
    /// </summary>
    public static TheoryData<string, PrimitiveShape, Vector3, int, int, int> RoundCases => new()
    {
        // What, shape, size, distance, the finest and the coarsest mesh allowed.
        { "a lamp post across the street", PrimitiveShape.Cylinder, new Vector3(0.2f, 6f, 0.2f), 20, 3, 4 },
        { "a ball of a lamp post's height there", PrimitiveShape.Sphere, new Vector3(6f), 20, 1, 1 },
        { "a tree's crown down the street", PrimitiveShape.Sphere, new Vector3(4f), 120, 2, 2 },
        { "a fountain's wide, low basin", PrimitiveShape.Cylinder, new Vector3(10f, 0.8f, 10f), 30, 1, 1 },
        { "a bollard far off", PrimitiveShape.Cylinder, new Vector3(0.3f, 0.9f, 0.3f), 60, 4, 4 },
        { "a round tower filling the view", PrimitiveShape.Cylinder, new Vector3(24f, 150f, 24f), 50, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(RoundCases))]
    public void A_round_shape_gets_as_many_sides_as_its_round_side_is_wide_on_screen(string what, PrimitiveShape shape, Vector3 size, int distance, int finest, int coarsest)
    {
        var camera = Camera(RenderQuality.Low);
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0, 1.7f, -distance);
        var detail = camera.Detail(world, shape);
        Assert.True(detail >= finest && detail <= coarsest, $"{what}: detail {detail}, expected {finest} to {coarsest}");
    }

    [Fact]
    public void No_city_model_skipped_whole_holds_a_part_that_would_be_drawn()
    {
        using var runtime = new Runtime(new RuntimeServices { Log = new Log(new MemoryLogSink()), Scenes = new CodeSceneSource() }) { CatchComponentErrors = false };
        var root = new SceneObject(runtime, "City");
        root.AddComponent<CityBuilder>();
        runtime.AddRoot(root);
        // The models are gathered only after the root has joined and a frame has run, so that the
        // builder has had its turn to make them.
        runtime.Frame(1f / 60f);
        var models = new List<CityPartsModel>();
        root.GetComponentsInChildren(models);
        // From the street and from the air over the middle of the city.
        (Vector3 Eye, Vector3 Target)[] views =
        [
            (new Vector3(0, 1.8f, 250), new Vector3(0, 1.5f, -300)),
            (new Vector3(150, 160, 330), Vector3.Zero),
            (new Vector3(-60, 60, -60), new Vector3(40, 0, 60)),
        ];
        var parts = new ModelPart[4096];
        foreach (var (eye, target) in views)
        {
            var camera = Camera(RenderQuality.Low, eye, target, 380f);
            var skipped = 0;
            var drawn = 0;
            foreach (var model in models)
            {
                var world = model.Transform.LocalToWorld;
                var seen = camera.Sees(model.Summary, world);
                skipped += seen ? 0 : 1;
                // The buffer is replaced by a larger one when a model can hold more parts than
                // fit, and the larger one is kept for the models after it.
                var n = model.GetParts(parts.Length < model.MaxParts ? parts = new ModelPart[model.MaxParts] : parts);
                for (var i = 0; i < n; i++)
                {
                    var detail = camera.Detail(parts[i].Local * world);
                    drawn += detail == ViewCulling.Culled ? 0 : 1;
                    // Only one direction is an error. A model that is seen may turn out to have no
                    // visible part, which costs time but loses nothing; a skipped model with a
                    // visible part would leave a hole in the city.
                    Assert.False(!seen && detail != ViewCulling.Culled, $"{model.SceneObject.Name}: skipped whole, but its part {i} is in view from {eye}");
                }
            }

            // The views see a part of the city, not all or none of it.
            Assert.True(skipped > 0 && drawn > 0, $"from {eye}: {skipped} models skipped, {drawn} parts drawn");
        }
    }
}
