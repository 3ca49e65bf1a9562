/*
 * Checks which objects OcclusionFade dims when they block the camera's view of the hero, and how
 * quickly. The tests build a RenderScene with a camera behind and above the origin and a hero
 * tagged Player, whom the last test adds only halfway. Choose fills a list with the faded objects
 * and their alpha; the last test also takes the per-model path, Begin followed by ModelAlpha. A
 * fade object carries its progress from frame to frame, so one step of a whole second shows the
 * end state, while steps of a sixtieth show the course of the fade.
 */
using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Engine;
using Zenthor.Game.Play.City;

namespace Zenthor.Desktop.Tests.Rendering;

/// <summary>What stands between the camera and the hero fades; nothing else does.</summary>
public sealed class OcclusionFadeTests
{
    [Fact]
    public void A_car_between_camera_and_hero_fades_and_nothing_beside_or_behind_does()
    {
        using var scene = new RenderScene();
        // The camera behind and above the hero, who stands at the origin facing −Z.
        var camera = scene.Camera(new Vector3(0, 2.4f, 6f), Vector3.Zero + new Vector3(0, 1.2f, 0));
        scene.Add("Hero", Vector3.Zero, new HumanoidModel { Cape = true }, tag: "Player");
        // The sight line falls from 2.4 at the camera to 1.2 at the hero, so halfway, at z = 3, it
        // is 1.8 high; the car stands only 0.3 to the side of it.
        var between = scene.Add("Car between", new Vector3(0.3f, 0, 3f), new CarModel());
        scene.Add("Car beside", new Vector3(4.5f, 0, 3f), new CarModel());
        scene.Add("Car ahead of the hero", new Vector3(0, 0, -4f), new CarModel());
        scene.Add("Wall behind the hero", new Vector3(0, 2f, -8f), new PrimitiveRenderer { Size = new Vector3(20, 4, 0.5f) });
        scene.Add("Street", new Vector3(0, -0.1f, 0), new PrimitiveRenderer { Size = new Vector3(60, 0.2f, 60) });
        // The post is 4 high and centred at 2, so it spans 0 to 4 and crosses the sight line,
        // which is 2.1 high at z = 4.5.
        var lamp = scene.Add("Lamp post in the line", new Vector3(0, 2f, 4.5f), new PrimitiveRenderer { Shape = PrimitiveShape.Cylinder, Size = new Vector3(0.2f, 4f, 0.2f) });
        var atTheEye = scene.Add("Thug at the camera", new Vector3(0, 0.6f, 6.1f), new HumanoidModel());

        var faded = new List<(SceneObject Object, float Alpha)>();
        // A frame long enough for every fade to finish: what is in the way is fully faded.
        new OcclusionFade().Choose(scene.Runtime, camera, faded, seconds: 1f);

        // Both sides are sorted by name, so the order in which Choose lists the objects does not
        // matter, but one too many or too few fails.
        Assert.Equal(new[] { between, lamp, atTheEye }.Select(o => o.Name).Order(), faded.Select(f => f.Object.Name).Order());
        Assert.Equal(OcclusionFade.FadedAlpha, faded.Single(f => f.Object == between).Alpha);
        // A model right at the lens goes to 0 instead of FadedAlpha, because even a dimmed one
        // would fill the picture.
        Assert.Equal(0f, faded.Single(f => f.Object == atTheEye).Alpha);
    }

    /// <summary>
    /// The second row is the subtle one: at z = 2 the line to the chest is 1.2 + 1.2 × 2 / 6 = 1.6
    /// high, below the thug's origin at 2, so a check of that line alone would miss him. The third
    /// row fades for its nearness to the camera, not for being on the line.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> Thugs => new()
    {
        // where a thug stands (the camera at (0, 2.4, 6) looks at the hero at the origin), and whether he fades
        { "on the line to the chest", 0f, 0f, 3f, true },
        { "knocked into the air over the line to the chest, hiding the head", 0f, 2f, 2f, true },
        { "at the camera's shoulder, off the line", 0.9f, 1.2f, 5.6f, true },
        { "a step beside the hero", 1.6f, 0f, 0f, false },
        { "two metres to the side of the line", 2.5f, 0f, 3f, false },
    };

    [Theory]
    [MemberData(nameof(Thugs))]
    public void A_character_that_hides_the_heros_head_or_comes_close_to_the_lens_fades_and_one_off_the_line_does_not(string where, float x, float y, float z, bool fades)
    {
        using var scene = new RenderScene();
        var camera = scene.Camera(new Vector3(0, 2.4f, 6f), new Vector3(0, 1.2f, 0));
        scene.Add("Hero", Vector3.Zero, new HumanoidModel(), tag: "Player");
        var thug = scene.Add(where, new Vector3(x, y, z), new HumanoidModel());
        var faded = new List<(SceneObject Object, float Alpha)>();

        new OcclusionFade().Choose(scene.Runtime, camera, faded, seconds: 1f);

        // A thug missing from the list counts as whole, alpha 1. Single also fails the test if he
        // is listed twice.
        var alpha = faded.Where(f => f.Object == thug).Select(f => f.Alpha).DefaultIfEmpty(1f).Single();
        Assert.Equal(fades ? OcclusionFade.FadedAlpha : 1f, alpha);
    }

    [Fact]
    public void A_car_that_comes_between_fades_out_gradually_and_returns_gradually_once_it_has_moved_away()
    {
        using var scene = new RenderScene();
        var camera = scene.Camera(new Vector3(0, 2.4f, 6f), new Vector3(0, 1.2f, 0));
        scene.Add("Hero", Vector3.Zero, new HumanoidModel(), tag: "Player");
        var car = scene.Add("Car", new Vector3(6f, 0, 3f), new CarModel());
        // One instance serves the whole test, since a new one would forget how far the car has
        // faded.
        var fade = new OcclusionFade();
        var faded = new List<(SceneObject Object, float Alpha)>();
        const float frame = 1f / 60f;
        // Each call moves the fade on by one frame, so calling it is a step in time and not just a
        // look. Choose has to replace the list's contents: FindIndex takes the first entry for the
        // car, which would otherwise be an old one.
        float AlphaOfCar()
        {
            fade.Choose(scene.Runtime, camera, faded, frame);
            var at = faded.FindIndex(f => f.Object == car);
            return at < 0 ? 1f : faded[at].Alpha;
        }

        Assert.Equal(1f, AlphaOfCar());
        car.Transform.Position = new Vector3(0.3f, 0, 3f);
        // ToList runs the 30 frames once. Left lazy, every later pass over the sequence would
        // advance the fade again.
        var alphas = Enumerable.Range(0, 30).Select(_ => AlphaOfCar()).ToList();
        // Not at once: the first frames are barely dimmed, each frame dims it more, and it is fully
        // faded once the fade-in time has passed.
        Assert.InRange(alphas[0], 0.9f, 0.9999f);
        Assert.All(alphas.Zip(alphas.Skip(1)), pair => Assert.True(pair.Second <= pair.First, $"{pair.Second} after {pair.First}"));
        // Index framesToFade - 3 is the state after framesToFade - 2 frames, more than one frame
        // short of the fade time. Index framesToFade is one frame past the rounded-up count, which
        // leaves room for float error in the summed frame times. The fade time must stay under 30
        // frames, or the index runs off the list.
        var framesToFade = (int)MathF.Ceiling(OcclusionFade.FadeInSeconds / frame);
        Assert.True(alphas[framesToFade - 3] > OcclusionFade.FadedAlpha, "faded too early");
        Assert.Equal(OcclusionFade.FadedAlpha, alphas[framesToFade]);
        Assert.Equal(OcclusionFade.FadedAlpha, alphas[^1]);

        car.Transform.Position = new Vector3(6f, 0, 3f);
        alphas = Enumerable.Range(0, 40).Select(_ => AlphaOfCar()).ToList();
        // The lower bound shows that the return starts in the very first frame, the upper one that
        // it does not jump.
        Assert.InRange(alphas[0], OcclusionFade.FadedAlpha + 0.0001f, 0.35f);
        Assert.All(alphas.Zip(alphas.Skip(1)), pair => Assert.True(pair.Second >= pair.First, $"{pair.Second} after {pair.First}"));
        var framesToReturn = (int)MathF.Ceiling(OcclusionFade.FadeOutSeconds / frame);
        Assert.True(alphas[framesToReturn - 3] < 1f, "whole again too early");
        Assert.Equal(1f, alphas[framesToReturn]);
        // AlphaOfCar gives 1 both for a car listed at alpha 1 and for one not listed, so only this
        // check proves that a whole car leaves the list.
        Assert.DoesNotContain(faded, f => f.Object == car);
    }

    [Fact]
    public void Without_a_hero_nothing_fades_and_a_model_too_close_to_the_eye_is_hidden()
    {
        using var scene = new RenderScene();
        var camera = scene.Camera(new Vector3(0, 2.4f, 6f), new Vector3(0, 1.2f, 0));
        var car = scene.Add("Car", new Vector3(0, 0, 3f), new CarModel());
        var fade = new OcclusionFade();
        var faded = new List<(SceneObject Object, float Alpha)>();
        // The car stands in the line already, yet without an object tagged Player there is nobody
        // to keep in sight.
        fade.Choose(scene.Runtime, camera, faded, seconds: 1f);
        Assert.Empty(faded);

        scene.Add("Hero", Vector3.Zero, new HumanoidModel(), tag: "Player");
        var parts = new ModelPart[64];
        // The parts are relative to the model, so the same ones serve after the car moves; only
        // the LocalToWorld passed with them changes.
        var n = car.GetComponent<CarModel>()!.GetParts(parts);
        var model = car.GetComponent<CarModel>()!;
        // Begin sets the camera, hero and time step for the frame, so it comes before the
        // ModelAlpha calls and is repeated once the car has moved.
        fade.Begin(scene.Runtime, camera, seconds: 1f);
        Assert.Equal(OcclusionFade.FadedAlpha, fade.ModelAlpha(model, parts.AsSpan(0, n), car.Transform.LocalToWorld));
        // At the eye it is hidden at once, even in a frame too short for any fade to move.
        car.Transform.Position = new Vector3(0, 1.5f, 6.5f);
        fade.Begin(scene.Runtime, camera, seconds: 0f);
        Assert.Equal(0f, fade.ModelAlpha(model, parts.AsSpan(0, n), car.Transform.LocalToWorld));
    }
}
