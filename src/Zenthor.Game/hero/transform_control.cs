using System.Collections;
using Zenthor.Characters.Humanoid;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Hero;

/// <summary>
/// Turns the hero into the car and back. Into the car takes a second, in which the hero swings
/// both arms and cannot be steered; then the car appears where the hero stood, with its own input
/// and camera, and the hero waits hidden at the parking point. Back is at once: the hero stands
/// where the car is, with its heading. The joystick images are off while the car is in use. The
/// car button is hidden at the first ride and nothing shows it again in this scene.
/// </summary>
public sealed class transform_control : Component
{
    public const float TransformTime = 1f;

    /// <summary>The hero; the one in play (tagged "Player") when the scene leaves it empty.</summary>
    public SceneObject? hero;

    [RuntimeOnly]
    public Animator? anim;

    /// <summary>The hero's input object; its child "Input" when the scene leaves it empty.</summary>
    public SceneObject? hero_input;

    public SceneObject? hero_camera;
    public SceneObject? hero_button;
    public SceneObject? hero_false_transform;

    /// <summary>Where the car appears; the hero's child "CarSpot" when the scene leaves it empty.</summary>
    public SceneObject? hero_car_position;

    public SceneObject? car;
    public SceneObject? car_input;
    public SceneObject? car_camera;
    public SceneObject? car_button;
    public AudioSource? sound_of_transform;

    /// <summary>"hero", "transforming" or "car".</summary>
    [RuntimeOnly]
    public string Form { get; private set; } = "hero";

    protected override void Update()
    {
        if ((!hero.Exists() || (!hero!.ActiveInHierarchy && Form == "hero")) && FindWithTag(GameTags.Player) is { } found)
        {
            hero = found;
            anim = found.GetComponentInChildren<Animator>();
            hero_input = found.Find("Input");
            hero_car_position = found.Find("CarSpot");
        }
    }

    public void transfor_car()
    {
        car_button?.SetActive(false);
        sound_of_transform?.Play();
        anim?.Play(HumanoidAnimation.TransformSwing);
        hero_input?.SetActive(false);
        SetJoysticks(false);
        Form = "transforming";
        StartRoutine(transfor_car_set());
    }

    public IEnumerator transfor_car_set()
    {
        yield return new WaitSeconds(TransformTime);
        hero_button?.SetActive(true);
        hero_camera?.SetActive(false);
        car_camera?.SetActive(true);
        if (car is null || hero_car_position is null)
        {
            yield break;
        }

        car.SetActive(true);
        Place(car, hero_car_position.Transform);
        if (hero is null || hero_false_transform is null)
        {
            yield break;
        }

        hero.Transform.Position = hero_false_transform.Transform.Position;
        hero.SetActive(false);
        car_input?.SetActive(true);
        car_camera?.SetActive(true);
        hero_camera?.SetActive(false);
        hero_input?.SetActive(false);
        Form = "car";
    }

    public void transfor_Hero()
    {
        hero_button?.SetActive(false);
        if (hero is null || car is null)
        {
            return;
        }

        hero.SetActive(true);
        Place(hero, car.Transform);
        car.SetActive(false);
        sound_of_transform?.Play();
        anim?.Play(HumanoidAnimation.TransformGrab);
        SetJoysticks(true);
        hero_input?.SetActive(true);
        hero_camera?.SetActive(true);
        car_input?.SetActive(false);
        car_camera?.SetActive(false);
        Form = "hero";
    }

    private static void Place(SceneObject target, Transform at)
    {
        target.Transform.Position = at.Position;
        target.Transform.Rotation = at.Rotation;
        if (target.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
        }
    }

    private void SetJoysticks(bool enabled)
    {
        SetImage(FindWithTag(GameTags.Joy1), enabled);
        SetImage(FindWithTag(GameTags.Joy2), enabled);
    }

    private static void SetImage(SceneObject? target, bool enabled)
    {
        if (target?.GetComponent<Image>() is { } image)
        {
            image.Enabled = enabled;
        }
    }
}
