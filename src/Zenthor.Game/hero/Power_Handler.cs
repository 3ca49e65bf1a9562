using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Hero;

/// <summary>
/// The hero's four powers, each fired from its button: a ground slam (power 1), an energy ball
/// (power 2), eye lasers (power 3) and a blast (power 4). A press plays the power's animation at
/// once; half a second later its sound plays and its effect appears at an anchor on the hero.
/// Only one of powers 1 and 2 is offered in a level (by the level's parity) and it is used once;
/// power 3 comes back when its cool-down image is full; power 4 comes back after a second.
/// </summary>
/// <remarks>
/// Each power's timeline is kept as the time of its press and stepped every frame, so a press
/// makes nothing: the effects are copies of pooled templates. A step that lacks its scene
/// reference ends that power's timeline there.
/// </remarks>
public sealed class Power_Handler : Component
{
    public const float EffectDelay = 0.5f;
    public const float LaserOn = 1.0f;
    public const float LaserOff = 2.5f;
    public const float GunTime = 1.0f;
    public const float EffectLife = 3f;
    public const float CracksLife = 1f;

    [RuntimeOnly]
    public SceneObject? player;

    [RuntimeOnly]
    public Animator? anim;

    [RuntimeOnly]
    public SceneObject? particle_Obj_1;

    [RuntimeOnly]
    public SceneObject? particle_Obj_2;

    [RuntimeOnly]
    public SceneObject? particle_Obj_4;

    public SceneObject? Power_btn_1;
    public SceneObject? Power_btn_2;
    public SceneObject? Power_btn_3;
    public SceneObject? Power_btn_4;
    public SceneObject? particle_Template_1;
    public SceneObject? particle_Template_2;
    public SceneObject? particle_Template_4;
    public SceneObject? cracks_collider;

    [RuntimeOnly]
    public SceneObject? particle_Laser_3;

    [RuntimeOnly]
    public List<SceneObject> Lazzer = new(2);

    [RuntimeOnly]
    public SceneObject? p4_gun;

    public AudioSource? sound_power_1;
    public AudioSource? sound_power_2;
    public AudioSource? sound_power_3;
    public AudioSource? sound_power_4;

    /// <summary>The lasers' hum, looped while the beams are on.</summary>
    public AudioSource? sound_laser_hum;
    public Vector3 Projectile_position;
    public Vector3 P;
    public Vector3 R;
    public SceneObject? Lazer_handler_img;

    // The press time of each power's running timeline, and how far it has got; a negative time is none.
    private readonly double[] _pressed = [-1, -1, -1, -1, -1];
    private readonly int[] _stage = new int[5];
    private readonly bool[] _used = new bool[5];
    private double _created;
    private bool _weaponsChecked;
    private HeroInput? _heroInput;
    private SceneObject? _heroInputOf;

    /// <summary>True while power <paramref name="power"/> (1 to 4) is between its press and its last step.</summary>
    public bool IsFiring(int power) => _pressed[power] >= 0;

    /// <summary>How a power stands: "firing", "used" (1 and 2 after their press), "hidden", "recharging" (3) or "ready".</summary>
    public string StateOf(int power)
    {
        if (IsFiring(power))
        {
            return "firing";
        }

        if (power is 1 or 2 && _used[power])
        {
            return "used";
        }

        var button = power switch
        {
            1 => Power_btn_1,
            2 => Power_btn_2,
            3 => Power_btn_3,
            _ => Power_btn_4,
        };
        if (button is null || !button.ActiveInHierarchy)
        {
            return "hidden";
        }

        return power == 3 && Lazer_handler_img?.GetComponent<Image>() is { FillAmount: < 1f } ? "recharging" : "ready";
    }

    protected override void Start()
    {
        var level = Runtime.SavedState.GetInt(SavedKeys.CurrentLevel, 1);
        if (level % 2 != 0)
        {
            Power_btn_2?.SetActive(true);
        }
        else
        {
            Power_btn_1?.SetActive(true);
        }

        _created = Time.Now;
        Prewarm(particle_Template_1);
        Prewarm(particle_Template_2);
        Prewarm(particle_Template_4);
        Prewarm(cracks_collider);
    }

    public void Power1() => Press(1, HumanoidAnimation.SlamPower);

    public void Power2() => Press(2, HumanoidAnimation.ProjectilePower);

    public void Power3() => Press(3, HumanoidAnimation.EyeLasers);

    public void Power4() => Press(4, HumanoidAnimation.Gun);

    protected override void Update()
    {
        FindMissing();
        if (!_weaponsChecked && Time.Now - _created >= EffectDelay - 1e-6)
        {
            _weaponsChecked = true;
            WeaponCheck();
        }

        if (!HeroCanAct)
        {
            // Dimmed while the hero turns into the car and drives it; back on its feet, the hero's
            // control switch and the full cool-down image give them back.
            SetInteractable(Power_btn_1, false);
            SetInteractable(Power_btn_2, false);
            SetInteractable(Power_btn_3, false);
            SetInteractable(Power_btn_4, false);
        }
        else if (Power_btn_3?.GetComponent<Button>() is { } b3 && Lazer_handler_img?.GetComponent<Image>() is { FillAmount: 1f })
        {
            b3.Interactable = true;
        }

        if (sound_laser_hum is { IsPlaying: true } hum)
        {
            // The game paused mid-beam holds the beams on: the hum holds its peace meanwhile.
            hum.Mute = Time.TimeScale < 0.01f;
        }

        for (var power = 1; power <= 4; power++)
        {
            if (_pressed[power] >= 0)
            {
                Advance(power, Time.Now - _pressed[power] + 1e-6);
            }
        }
    }

    /// <summary>
    /// The hero fires only while it can be steered: not in the second it turns into the car (its
    /// input is off) and not in car form (it is hidden), whichever button or key is pressed.
    /// </summary>
    public bool HeroCanAct => player is { ActiveInHierarchy: true } && _heroInput is not { IsActiveAndEnabled: false };

    private static void SetInteractable(SceneObject? button, bool interactable)
    {
        if (button?.GetComponent<Button>() is { } b)
        {
            b.Interactable = interactable;
        }
    }

    private void Press(int power, string state)
    {
        if (anim is null || !HeroCanAct)
        {
            return;
        }

        anim.Play(state);
        if (power is 2 or 4 && player is not null && Runtime.Extensions.Get<PowerAim>() is { Showing: true } aim)
        {
            // With the mouse the ball and the blast go where the reticle shows.
            var to = aim.Point - player.Transform.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 0.01f)
            {
                player.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
            }
        }

        _used[power] = true;
        _pressed[power] = Time.Now;
        _stage[power] = 0;
        switch (power)
        {
            case 1:
                Power_btn_1?.SetActive(false);
                break;
            case 2:
                Power_btn_2?.SetActive(false);
                break;
            case 3:
                if (Power_btn_3?.GetComponent<Button>() is { } b3)
                {
                    b3.Interactable = false;
                }

                if (Lazer_handler_img is { } img)
                {
                    if (img.GetComponent<Image>() is { } fill)
                    {
                        fill.FillAmount = 0f;
                    }

                    img.SetActive(false);
                    img.SetActive(true);
                }

                break;
            case 4:
                Power_btn_4?.SetActive(false);
                p4_gun?.SetActive(true);
                break;
        }
    }

    /// <summary>Runs the steps of a power's timeline that are due after <paramref name="elapsed"/> seconds.</summary>
    private void Advance(int power, double elapsed)
    {
        if (_stage[power] == 0 && elapsed >= EffectDelay)
        {
            _stage[power] = 1;
            if (!HalfSecondStep(power) || power is 1 or 2)
            {
                _pressed[power] = -1;
                return;
            }
        }

        if (power == 3 && _stage[3] == 1 && elapsed >= LaserOn)
        {
            _stage[3] = 2;
            if (!LaserUp())
            {
                _pressed[3] = -1;
                return;
            }
        }

        if (power == 3 && _stage[3] == 2 && elapsed >= LaserOff)
        {
            particle_Laser_3?.SetActive(false);
            sound_laser_hum?.Stop();
            _pressed[3] = -1;
        }

        if (power == 4 && _stage[4] == 1 && elapsed >= GunTime)
        {
            p4_gun?.SetActive(false);
            Power_btn_4?.SetActive(true);
            _pressed[4] = -1;
        }
    }

    /// <summary>The step half a second after a press: the sound and the effect. False when a reference is missing.</summary>
    private bool HalfSecondStep(int power)
    {
        switch (power)
        {
            case 1:
                sound_power_1?.Play();
                if (particle_Template_1 is null || particle_Obj_1 is null || cracks_collider is null || player is null)
                {
                    return false;
                }

                Destroy(Instantiate(particle_Template_1, particle_Obj_1.Transform.Position, Quaternion.Identity), EffectLife);
                var feet = player.Transform.Position + new Vector3(0f, 0.02f, 0f);
                Destroy(Instantiate(cracks_collider, feet, Flat), CracksLife);
                return true;
            case 2:
                sound_power_2?.Play();
                if (particle_Obj_2 is null || particle_Template_2 is null)
                {
                    return false;
                }

                particle_Obj_2.Transform.LocalPosition = Projectile_position;
                particle_Obj_2.Transform.LocalRotation = Quaternion.Identity;
                Destroy(Instantiate(particle_Template_2, particle_Obj_2.Transform.Position, Quaternion.Identity), EffectLife);
                return true;
            case 3:
                sound_power_3?.Play();
                return true;
            default:
                sound_power_4?.Play();
                if (particle_Template_4 is null || particle_Obj_4 is null)
                {
                    return false;
                }

                Destroy(Instantiate(particle_Template_4, particle_Obj_4.Transform.Position, Flat), EffectLife);
                return true;
        }
    }

    private bool LaserUp()
    {
        if (particle_Laser_3 is null)
        {
            return false;
        }

        particle_Laser_3.SetActive(true);
        sound_laser_hum?.Play();

        particle_Laser_3.Transform.LocalPosition = P;
        particle_Laser_3.Transform.LocalRotation = MathUtil.FromEulerDegrees(R);
        for (var i = 0; i < 2; i++)
        {
            if (i >= Lazzer.Count)
            {
                return false;
            }

            Lazzer[i].Transform.LocalRotation = BeamRoll;
        }

        return true;
    }

    /// <summary>Rotated 90 degrees about the x axis: lying flat on the ground.</summary>
    private static readonly Quaternion Flat = MathUtil.FromEulerDegrees(new Vector3(90f, 0f, 0f));

    private static readonly Quaternion BeamRoll = MathUtil.FromEulerDegrees(new Vector3(0f, 0f, 90f));

    private void FindMissing()
    {
        if (!player.Exists())
        {
            player = FindWithTag(GameTags.Player);
        }

        if (!anim.Exists() && player is not null)
        {
            anim = player.GetComponentInChildren<Animator>();
        }

        if (player is not null && (_heroInputOf != player || _heroInput is { IsDestroyed: true }))
        {
            _heroInputOf = player;
            _heroInput = player.GetComponentInChildren<HeroInput>(includeInactive: true);
        }

        if (!particle_Obj_1.Exists())
        {
            particle_Obj_1 = FindWithTag(GameTags.particle_Obj_1);
        }

        if (!particle_Obj_2.Exists())
        {
            particle_Obj_2 = FindWithTag(GameTags.particle_Obj_2);
        }

        if (!particle_Obj_4.Exists())
        {
            particle_Obj_4 = FindWithTag(GameTags.particle_Obj_4);
        }
    }

    /// <summary>Half a second after creation: the gun, the laser and its beams, found by tag, then put away.</summary>
    private void WeaponCheck()
    {
        p4_gun = FindWithTag(GameTags.gun);
        particle_Laser_3 = FindWithTag(GameTags.Lazer);
        Lazzer.Clear();
        Runtime.Objects.FindAllWithTag(GameTags.lazzer, Lazzer);
        particle_Laser_3?.SetActive(false);
        p4_gun?.SetActive(false);
    }

    private void Prewarm(SceneObject? template)
    {
        if (template is not null)
        {
            Runtime.Prewarm(template);
        }
    }
}
