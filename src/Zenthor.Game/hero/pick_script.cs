using System.Collections;
using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Engine;
using Zenthor.Game.Play.City;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Hero;

/// <summary>
/// Lifting and throwing cars. In a car's pick-up zone the control shows; a press stops the car if
/// it drives, plays the two-handed grab, and 1.25 seconds later puts a physical copy of that car
/// model above the hero (hiding the street car for good); 0.1 seconds later the copy hangs still,
/// and 0.9 seconds after that it is thrown along the hero's facing, tumbling, and removed 10
/// seconds after the throw. A thrown car hurts enemies it runs into through their hit boxes.
/// </summary>
public sealed class pick_script : Component
{
    public const float GrabTime = 1.25f;
    public const float SettleTime = 0.1f;
    public const float HoldTime = 0.9f;
    public const float ThrowForce = 2000f;
    public const float ThrowLift = 0.08f;
    public const float Lifetime = 10f;

    /// <summary>Rotation every thrown car takes at the throw, Euler degrees.</summary>
    public static readonly Vector3 ThrowRotation = new(25f, 10f, 45f);

    [RuntimeOnly]
    public SceneObject? Player;

    [RuntimeOnly]
    public Animator? anim;

    public SceneObject? car1;
    public SceneObject? car2;
    public SceneObject? car3;
    public SceneObject? car4;
    public SceneObject? car5;
    public SceneObject? car6;
    public SceneObject? car7;

    [RuntimeOnly]
    public SceneObject? Child_Current_Car;

    public SceneObject? pickButton;

    [RuntimeOnly]
    public SceneObject? Generate_Pos;

    /// <summary>The copy most recently made, and how many are held or flying.</summary>
    [RuntimeOnly]
    public SceneObject? LastCopy { get; private set; }

    [RuntimeOnly]
    public bool Holding { get; private set; }

    /// <summary>From a press that grabs a car until that car is thrown (or the grab finds no car): the camera frames the lift.</summary>
    [RuntimeOnly]
    public bool Lifting => _lifts > 0;

    private int _lifts;

    /// <summary>Raised at the throw with the thrown copy.</summary>
    public event Action<SceneObject>? Thrown;

    protected override void Update()
    {
        if (!Player.Exists())
        {
            Player = FindWithTag(GameTags.Player);
        }

        if (!anim.Exists() && Player is not null)
        {
            anim = Player.GetComponentInChildren<Animator>();
        }

        if (!Generate_Pos.Exists())
        {
            Generate_Pos = FindWithTag(GameTags.generate_car);
        }

        Child_Current_Car = detection.current_car_No switch
        {
            1 => car1,
            2 => car2,
            3 => car3,
            4 => car4,
            5 => car5,
            6 => car6,
            7 => car7,
            _ => Child_Current_Car,
        };
    }

    public void pick_Car()
    {
        var street = detection.current_car;
        if (street?.GetComponent<NavAgent>() is { } agent)
        {
            agent.Stop();
        }

        // The city's traffic drives without a navigation agent: it halts the same way.
        street?.GetComponent<TrafficCar>()?.Stop();
        anim?.Play(HumanoidAnimation.TransformGrab);
        StartRoutine(Lift());
    }

    private IEnumerator Lift()
    {
        _lifts++;
        try
        {
            var steps = real_car();
            while (steps.MoveNext())
            {
                yield return steps.Current;
            }
        }
        finally
        {
            _lifts--;
        }
    }

    private readonly List<BoxCollider> _copyBoxes = [];

    // The copy's body and its bumper are boxes of the car's size standing on its origin.
    private void FitColliders(SceneObject copy, Vector3 size)
    {
        _copyBoxes.Clear();
        copy.GetComponentsInChildren(_copyBoxes);
        foreach (var box in _copyBoxes)
        {
            box.Center = new Vector3(0, size.Y * 0.5f, 0);
            box.Size = size;
        }

        if (copy.GetComponent<HitVolume>() is { } hits)
        {
            hits.radius = MathF.Max(hits.radius, size.Z * 0.5f);
        }
    }

    public IEnumerator real_car()
    {
        yield return new WaitSeconds(GrabTime);
        var street = detection.current_car;
        if (Child_Current_Car is null || Generate_Pos is null || street is null)
        {
            yield break;
        }

        var copy = Instantiate(Child_Current_Car, Generate_Pos.Transform.Position, street.Transform.Rotation);
        copy.SetActive(true);
        if (street.GetComponent<CarModel>() is { } looks && copy.GetComponent<CarModel>() is { } model)
        {
            // The template stands in for a few styles: the copy takes the street car's own looks and size.
            model.Style = looks.Style;
            model.BodyColor = looks.BodyColor;
            FitColliders(copy, looks.Size);
        }

        LastCopy = copy;
        Holding = true;
        anim?.Play(HumanoidAnimation.HoldCar);
        street.SetActive(false);
        pickButton?.SetActive(false);
        yield return new WaitSeconds(SettleTime);
        var body = copy.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.IsKinematic = true;
        }

        yield return new WaitSeconds(HoldTime);
        Holding = false;
        if (body is null || Player is null)
        {
            yield break;
        }

        anim?.Play(HumanoidAnimation.ThrowCar);
        body.UseGravity = true;
        body.IsKinematic = false;
        copy.Transform.Rotation = MathUtil.FromEulerDegrees(ThrowRotation);
        var forward = Player.Transform.Forward;
        body.AddForce(ThrowForce * new Vector3(forward.X, ThrowLift, forward.Z), ForceMode.Force);
        if (copy.GetComponent<HitVolume>() is { } hits)
        {
            hits.Enabled = true;
        }

        copy.AddComponent<CarCrashDebris>();
        Destroy(copy, Lifetime);
        Thrown?.Invoke(copy);
    }
}
