/*
 * Checks what WorldLists gathers for drawing: which shapes go to the opaque, transparent and glow
 * lists, under which kind and detail, and which people get posed. The nested Frame class stands in
 * for the renderer: its Collect sets the view, begins the fade and then fills the lists, and its
 * other members read them back. Frame keeps its lists between calls, so a test can change the
 * scene and collect again to see whether they follow. Test shapes are told apart by colour: a
 * green of 0.123 marks them and the red names each one.
 */
using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Engine;
using Zenthor.Game.Play.City;

namespace Zenthor.Desktop.Tests.Rendering;

/// <summary>The instance lists hold what is shown and in view, and follow objects that come, go, hide and show.</summary>
public sealed class WorldListsTests
{
    [Fact]
    public void The_lists_hold_exactly_the_shown_shapes_in_view_as_objects_come_go_hide_and_show()
    {
        using var scene = new RenderScene();
        var frame = new Frame(scene, scene.Camera(new Vector3(0, 2f, 10f), new Vector3(0, 1f, 0)));
        scene.Add("Box", new Vector3(-2, 1, 0), Shape(0.1f));
        var parent = scene.Runtime.CreateObject("Crew");
        var child = scene.Add("Crew box", new Vector3(2, 1, 0), Shape(0.2f));
        child.Transform.SetParent(parent.Transform);
        var switchedOff = scene.Add("Switched-off box", new Vector3(0, 1, -2), Shape(0.3f));
        var doomed = scene.Add("Doomed box", new Vector3(0, 3, 0), Shape(0.4f));
        scene.Add("Box behind the camera", new Vector3(0, 1, 30), Shape(0.5f));
        scene.Add("Car", new Vector3(4, 0, -4), new CarModel());

        frame.Collect();
        // The box with red 0.5 is missing because it stands at z = 30, behind a camera at z = 10
        // that looks towards the origin. The car's parts are left out by their green.
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f], frame.DrawnShapes());
        Assert.True(frame.CarParts() > 0, "the car's parts are drawn");
        // At least one, not exactly one, since parts of the car may be culled as well.
        Assert.True(frame.Culled >= 1, "the box behind the camera is culled");

        // A hidden parent hides its children; a switched-off renderer and a destroyed object draw nothing.
        parent.SetActive(false);
        switchedOff.GetComponent<PrimitiveRenderer>()!.Enabled = false;
        // The object is destroyed between two collections, so lists that kept a reference from the
        // first one would still show 0.4.
        scene.Runtime.DestroyImmediate(doomed);
        frame.Collect();
        Assert.Equal([0.1f], frame.DrawnShapes());

        // What joins after the first frame is drawn, and what shows again is drawn again.
        scene.Add("Spark", new Vector3(1, 1, 1), Shape(0.6f));
        parent.SetActive(true);
        frame.Collect();
        // 0.2 returns with its parent and 0.6 is new; 0.3 is still switched off and 0.4 is gone
        // for good.
        Assert.Equal([0.1f, 0.2f, 0.6f], frame.DrawnShapes());
    }

    [Fact]
    public void A_shape_in_the_line_of_sight_fades_but_one_under_the_hero_never_does()
    {
        using var scene = new RenderScene();
        var frame = new Frame(scene, scene.Camera(new Vector3(0, 2.4f, 6f), new Vector3(0, 1.2f, 0)));
        var hero = scene.Add("Hero", Vector3.Zero, new HumanoidModel(), tag: "Player");
        // The hero's own glowing shield stands between the camera and him too: it is his, so it stays.
        var shield = scene.Add("Shield", new Vector3(0, 1.2f, 1.5f), Shape(0.7f, size: 0.8f));
        // The hero stands at the origin, so the shield is in the same place before and after it
        // gets its parent.
        shield.Transform.SetParent(hero.Transform);
        scene.Add("Lamp post in the line", new Vector3(0, 2f, 4.5f), new PrimitiveRenderer { Shape = PrimitiveShape.Cylinder, Size = new Vector3(0.2f, 4f, 0.2f), Color = new Color(0.8f, 0.123f, 0.5f) });

        // A full second completes the fade in one step; the default sixtieth would show only its
        // beginning.
        frame.Collect(seconds: 1f);

        Assert.Contains(0.7f, frame.DrawnShapes(transparent: false));
        Assert.Contains(0.8f, frame.DrawnShapes(transparent: true));
        // A faded shape must move to the transparent list and not be added to it as well, or the
        // opaque copy would still hide the hero.
        Assert.DoesNotContain(0.8f, frame.DrawnShapes(transparent: false));
    }

    [Fact]
    public void A_glowing_shape_goes_to_the_glow_lists_whole_even_in_the_line_of_sight()
    {
        using var scene = new RenderScene();
        var frame = new Frame(scene, scene.Camera(new Vector3(0, 2.4f, 6f), new Vector3(0, 1.2f, 0)));
        scene.Add("Hero", Vector3.Zero, new HumanoidModel(), tag: "Player");
        // A beam across the line of sight, half see-through: a plain shape there would fade.
        scene.Add("Beam", new Vector3(0, 2f, 4.5f), new PrimitiveRenderer { Shape = PrimitiveShape.Cylinder, Size = new Vector3(0.2f, 4f, 0.2f), Color = new Color(0.9f, 0.123f, 0.5f, 0.6f), Glow = true });
        scene.Add("Flash far off", new Vector3(0, 1f, -40f), new PrimitiveRenderer { Shape = PrimitiveShape.Sphere, Color = new Color(0.3f, 0.123f, 0.5f, 0.5f), Glow = true });
        scene.Add("Flash behind the camera", new Vector3(0, 1f, 40f), new PrimitiveRenderer { Shape = PrimitiveShape.Sphere, Color = new Color(0.4f, 0.123f, 0.5f, 0.5f), Glow = true });

        frame.Collect(seconds: 1f);

        // Glowing shapes are in neither the opaque nor the transparent lists, otherwise they would
        // be drawn twice.
        Assert.Empty(frame.DrawnShapes());
        // The far flash stays and the one behind the camera, 0.4, is gone, so glow is culled by
        // view like the rest.
        Assert.Equal([0.3f, 0.9f], frame.DrawnGlow());
        // The beam keeps the 0.6 of its own colour; a fade would have lowered it.
        Assert.Equal(0.6f, frame.GlowAlpha(0.9f), 3);
    }

    /// <summary>
    /// Height over width decides: 0.01 / 1 is a hundredth and makes a disc, 0.02 / 1 is twice that
    /// and stays a cylinder, and 2 / 0.2 = 10 is far from flat.
    /// </summary>
    [Theory]
    // A blob shadow's disc, a cylinder at the edge of flat, a post.
    [InlineData(0.01f, 1f, true)]
    [InlineData(0.02f, 1f, false)]
    [InlineData(2f, 0.2f, false)]
    public void A_cylinder_flatter_than_a_hundredth_of_its_width_is_drawn_as_a_disc(float height, float width, bool disc)
    {
        using var scene = new RenderScene();
        var frame = new Frame(scene, scene.Camera(new Vector3(0, 3f, 6f), Vector3.Zero));
        scene.Add("Cylinder", Vector3.Zero, new PrimitiveRenderer { Shape = PrimitiveShape.Cylinder, Size = new Vector3(width, height, width), Color = new Color(0.9f, 0.123f, 0.5f, 0.4f) });

        frame.Collect();

        // Checking both counts shows that the shape moves from one kind to the other and is not
        // listed under both. InKind adds up opaque and transparent, so the colour's alpha of 0.4
        // plays no part.
        Assert.Equal(disc ? (1, 0) : (0, 1), (frame.InKind(WorldLists.Disc), frame.InKind((int)PrimitiveShape.Cylinder)));
    }

    [Fact]
    public void Every_shape_in_the_lists_says_what_kind_of_art_it_belongs_to()
    {
        using var scene = new RenderScene();
        var frame = new Frame(scene, scene.Camera(new Vector3(0, 2.4f, 8f), new Vector3(0, 1f, 0)));
        scene.Add("Walker", new Vector3(-1, 0, 0), new HumanoidModel());
        scene.Add("Car", new Vector3(3, 0, -3), new CarModel());
        scene.Add("Shadowed", new Vector3(1, 0, 0), new BlobShadow());
        scene.Add("Spark", new Vector3(0, 1, 2), new PrimitiveRenderer { Shape = PrimitiveShape.Sphere, Size = new Vector3(0.3f), Color = new Color(1f, 0.8f, 0.2f), Unlit = true });

        frame.Collect();

        var kinds = frame.Kinds();
        // A lower bound is enough here, as the number of shapes in a figure depends on its model
        // and on what is in view.
        Assert.True(kinds[TriangleKind.Characters] >= 10, $"{kinds[TriangleKind.Characters]} character shapes");
        Assert.True(kinds[TriangleKind.Props] > 0, "the car is a prop");
        // The shadow's two discs and the spark.
        Assert.Equal(3, kinds[TriangleKind.Effects]);
        // Frame passes in a BakedCity with nothing added, and the scene holds no city objects, so
        // a count here would mean a wrongly labelled shape.
        Assert.Equal(0, kinds[TriangleKind.City]);
    }

    [Fact]
    public void Only_people_in_view_are_posed_and_far_ones_less_often()
    {
        using var scene = new RenderScene();
        var frame = new Frame(scene, scene.Camera(new Vector3(0, 1.7f, 6f), new Vector3(0, 1f, 0)));
        var near = Person(scene, "Near", new Vector3(0, 0, 0));
        var far = Person(scene, "Far", new Vector3(0, 0, -60f));
        var behind = Person(scene, "Behind the camera", new Vector3(0, 0, 20f));
        var fogged = Person(scene, "Beyond the fog", new Vector3(0, 0, -600f));
        var hidden = Person(scene, "Hidden", new Vector3(1, 0, 0));
        hidden.SceneObject.SetActive(false);
        // Each is posed once as it joins.
        scene.Runtime.Frame(1f / 60f);
        var people = new[] { near, far, behind, fogged, hidden };
        // Counts from before the loop are subtracted later, so the pose made on joining does not
        // blur the result.
        var before = people.Select(p => p.PoseCount).ToArray();

        const int frames = 24;
        for (var i = 0; i < frames; i++)
        {
            // The runtime goes first so that the animators have moved on by the time the lists are
            // collected; without a new pose to take, even the near person might be left alone.
            scene.Runtime.Frame(1f / 60f);
            frame.Collect();
        }

        var posed = people.Select((p, i) => p.PoseCount - before[i]).ToArray();
        Assert.Equal(frames, posed[0]);
        // Between 6 and 12 poses in 24 frames, so the person 66 m from the eye is posed every
        // second to fourth frame on average.
        Assert.InRange(posed[1], frames / 4, frames / 2);
        // In order: behind the camera, 606 m away where the draw distance is 500, and inactive.
        Assert.Equal([0, 0, 0], posed[2..]);

        // Turned round, the one behind is posed and the near one no longer.
        var turned = scene.Camera(new Vector3(0, 1.7f, 6f), new Vector3(0, 1f, 20f));
        // A Frame is tied to the camera it was made with, so turning round takes a new one, which
        // also starts with fresh lists.
        frame = new Frame(scene, turned);
        scene.Runtime.DestroyImmediate(scene.Runtime.Objects.Roots.First(o => o.Name == "Main Camera"));
        var nearBefore = near.PoseCount;
        var behindBefore = behind.PoseCount;
        scene.Runtime.Frame(1f / 60f);
        frame.Collect();
        Assert.Equal((1, 0), (behind.PoseCount - behindBefore, near.PoseCount - nearBefore));
    }

    // A walker with an animator, so that every frame gives it something new to pose.
    private static HumanoidModel Person(RenderScene scene, string name, Vector3 at)
    {
        var obj = scene.Add(name, at, new Animator());
        return (HumanoidModel)obj.AddComponent(new HumanoidModel());
    }

    /// <summary>
    /// Give each shape in a test its own red, at most three decimals long, because the readers
    /// round to three and drop duplicates.
    /// </summary>
    private static PrimitiveRenderer Shape(float red, float size = 0.5f) =>
        new() { Shape = PrimitiveShape.Box, Size = new Vector3(size), Color = new Color(red, 0.123f, 0.5f) };

    // One frame's choice as the renderer makes it, without a window.
    private sealed class Frame(RenderScene scene, Camera camera)
    {
        private readonly ViewCulling _view = new();
        private readonly OcclusionFade _fade = new();
        /// <summary>
        /// Null until the first Collect, so the members that read the lists throw if they are
        /// called before it.
        /// </summary>
        private WorldLists? _lists;

        public int Culled => _lists!.Culled;

        public void Collect(float seconds = 1f / 60f)
        {
            // The lists share the view and fade objects held here, which is why setting those anew
            // each frame is enough and the lists themselves can stay.
            _lists ??= new WorldLists(_view, _fade, new BakedCity());
            var eye = camera.Transform.Position;
            var viewProjection = Matrix4x4.CreateLookAt(eye, eye + camera.Transform.Forward, camera.Transform.Up) *
                SceneRenderer.Perspective(camera.FieldOfView, 16f / 9f, camera.NearClip, camera.FarClip);
            // View and fade must be up to date before the lists are collected, since the lists ask
            // both about each shape; in another order they would judge by the last frame's camera.
            _view.Set(viewProjection, eye, camera.FieldOfView, 720, 500f, RenderQuality.Low);
            _fade.Begin(scene.Runtime, camera, seconds);
            _lists.Collect(scene.Runtime);
        }

        // The red of every shape drawn whose green marks it as one of the test's own.
        public float[] DrawnShapes(bool? transparent = null) =>
            Items(transparent).Where(c => MathF.Abs(c.Y - 0.123f) < 1e-4f).Select(c => MathF.Round(c.X, 3)).Distinct().Order().ToArray();

        public float[] DrawnGlow() =>
            Glows().Where(c => MathF.Abs(c.Y - 0.123f) < 1e-4f).Select(c => MathF.Round(c.X, 3)).Distinct().Order().ToArray();

        /// <summary>
        /// Throws when no glowing shape has this red, so a missing shape fails the test and does
        /// not pass as alpha 0.
        /// </summary>
        public float GlowAlpha(float red) => Glows().First(c => MathF.Abs(c.X - red) < 1e-4f).W;

        /// <summary>
        /// Items can be longer than what is in use, so only the first Count entries are read;
        /// anything after them is not part of this frame.
        /// </summary>
        private IEnumerable<Vector4> Glows() => _lists!.Glow.SelectMany(l => l.Items.Take(l.Count)).Select(i => i.Color);

        /// <summary>
        /// A kind has one slot for each mesh detail, so the sum finds a shape whatever detail its
        /// distance gave it.
        /// </summary>
        public int InKind(int kind) => Enumerable.Range(0, ViewCulling.Details)
            .Sum(d => _lists!.Opaque[WorldLists.Slot(kind, d)].Count + _lists!.Transparent[WorldLists.Slot(kind, d)].Count);

        public Dictionary<TriangleKind, int> Kinds()
        {
            // Starting every defined kind at 0 lets a test ask for one that did not occur, while a
            // number that is no TriangleKind throws in the loop below.
            var counts = Enum.GetValues<TriangleKind>().ToDictionary(k => k, _ => 0);
            foreach (var list in _lists!.Opaque.Concat(_lists!.Transparent))
            {
                foreach (var item in list.Items.Take(list.Count))
                {
                    counts[(TriangleKind)(int)item.Parameters.W]++;
                }
            }

            return counts;
        }

        /// <summary>
        /// Counts everything without the marking green, so it gives the car's parts only in a scene
        /// where the car is the one unmarked thing.
        /// </summary>
        public int CarParts() => Items(null).Count(c => MathF.Abs(c.Y - 0.123f) >= 1e-4f);

        /// <summary>
        /// True reads the transparent lists, false the opaque ones and null both; the glow lists
        /// are left out in all three cases.
        /// </summary>
        private IEnumerable<Vector4> Items(bool? transparent)
        {
            var lists = transparent switch
            {
                true => _lists!.Transparent,
                false => _lists!.Opaque,
                null => _lists!.Opaque.Concat(_lists!.Transparent).ToArray(),
            };
            return lists.SelectMany(l => l.Items.Take(l.Count)).Select(i => i.Color);
        }
    }
}
