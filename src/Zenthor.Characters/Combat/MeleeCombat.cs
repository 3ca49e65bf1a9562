using System.Numerics;
using Zenthor.Characters.Humanoid;
using Zenthor.Characters.Motor;
using Zenthor.Engine;

namespace Zenthor.Characters.Combat;

/// <summary>
/// Strikes in combos (punches, and a kick where the combo has one). Each strike is an animator
/// state; while its normalized time is inside the strike's hit window, a sphere at the fist (or
/// the foot, for a kick) damages every damage receiver it touches, once per swing, never the
/// striker. Attacking again during a strike queues the next one of the combo, which starts when
/// the current strike's window closes.
/// </summary>
public class MeleeCombat : Component
{
    /// <summary>The combo's strikes, as animator states, in the order they are thrown.</summary>
    public string[] Strikes = [CharacterStates.Punch1, CharacterStates.Punch2, CharacterStates.Punch3];

    /// <summary>Damage of each strike of the combo.</summary>
    public float[] PunchDamage = [10f, 12f, 20f];

    /// <summary>How far each strike drives the struck body back, in world units.</summary>
    public float[] KnockBack = [0.25f, 0.3f, 0.7f];

    /// <summary>Index of the strike that knocks the struck character down; -1 for none.</summary>
    public int KnockDownStrike = -1;

    /// <summary>Strikes in a combo, 1 to the number of strikes.</summary>
    public int ComboLength = 3;

    /// <summary>Normalized-time windows (from, to) of the strikes in which blows land.</summary>
    public Vector2[] HitWindows = [new(0.25f, 0.5f), new(0.25f, 0.5f), new(0.3f, 0.55f)];

    /// <summary>Radius of the sphere around the fist that strikes.</summary>
    public float HitRadius = 0.4f;

    /// <summary>Where the fist is when the character has no model: this far ahead and this high.</summary>
    public float Reach = 0.8f;

    public float FistHeight = 1.35f;

    public int HitLayers = Layers.DefaultRaycastMask;

    /// <summary>When set, blows spare receivers whose object has the puncher's tag (enemies do not beat each other).</summary>
    public bool SpareSameTag = true;

    private readonly List<Collider> _overlaps = new(16);
    private readonly List<IDamageReceiver> _struck = new(4);
    private Animator? _animator;
    private HumanoidModel? _model;
    private bool _queued;
    private float _elapsed;

    /// <summary>A punch is being thrown.</summary>
    public bool IsAttacking { get; private set; }

    /// <summary>Index in the combo of the punch being thrown: 0, 1 or 2.</summary>
    public int ComboIndex { get; private set; }

    /// <summary>Punches thrown since the start, for tests and effects.</summary>
    public int SwingCount { get; private set; }

    /// <summary>Blows that landed since the start.</summary>
    public int HitCount { get; private set; }

    /// <summary>Raised for every blow that lands, with what it struck.</summary>
    public event Action<IDamageReceiver, Damage>? OnStrike;

    protected override void Start()
    {
        _animator = GetComponentInChildren<Animator>(includeInactive: true);
        _model = GetComponentInChildren<HumanoidModel>(includeInactive: true);
    }

    /// <summary>Throws the first punch, or queues the next one of the combo during a punch.</summary>
    public virtual void Attack()
    {
        if (!IsAttacking)
        {
            StartPunch(0);
        }
        else if (ComboIndex + 1 < Math.Clamp(ComboLength, 1, Math.Max(1, Strikes.Length)))
        {
            _queued = true;
        }
    }

    /// <summary>Stops the punch in progress (a hit reaction or death interrupts it).</summary>
    public void Cancel()
    {
        IsAttacking = false;
        _queued = false;
        ComboIndex = 0;
    }

    protected override void Update()
    {
        if (!IsAttacking)
        {
            return;
        }

        _elapsed += Time.DeltaTime;
        var state = StrikeState(ComboIndex);
        float t;
        if (_animator is { IsDestroyed: false } animator)
        {
            if (animator.CurrentState != state)
            {
                // Something else took over the animator: the punch is over.
                Cancel();
                return;
            }

            t = animator.NormalizedTime;
        }
        else
        {
            t = _elapsed / PunchLength(ComboIndex);
        }

        var window = ComboIndex < HitWindows.Length ? HitWindows[ComboIndex] : new Vector2(0.3f, 0.5f);
        if (t >= window.X && t <= window.Y)
        {
            Strike();
        }

        if (_queued && t > window.Y)
        {
            StartPunch(ComboIndex + 1);
        }
        else if (t >= 1f)
        {
            Cancel();
        }
    }

    /// <summary>The strike being thrown, or the first one when none is.</summary>
    public string CurrentStrike => StrikeState(ComboIndex);

    /// <summary>Where the striking fist (or foot) is now, in the world.</summary>
    public Vector3 FistPosition()
    {
        if (_model is { IsDestroyed: false } model)
        {
            if (CurrentStrike == CharacterStates.Kick)
            {
                return model.FootPosition(right: true);
            }

            // The second punch is thrown with the left.
            return model.FistPosition(right: ComboIndex != 1);
        }

        return Transform.Position + (Transform.Up * FistHeight) + (Transform.Forward * Reach);
    }

    private void StartPunch(int index)
    {
        IsAttacking = true;
        ComboIndex = index;
        _queued = false;
        _elapsed = 0f;
        _struck.Clear();
        SwingCount++;
        _animator?.Play(StrikeState(index));
    }

    private void Strike()
    {
        var fist = FistPosition();
        var n = Runtime.Physics.OverlapSphere(fist, HitRadius, _overlaps, HitLayers);
        var self = Transform;
        for (var i = 0; i < n; i++)
        {
            var other = _overlaps[i].SceneObject;
            if (other.Transform.IsChildOf(self))
            {
                continue;
            }

            var receiver = other.GetComponentInParent<IDamageReceiver>();
            if (receiver is null || _struck.ContainsReference(receiver) || receiver is Component { SceneObject: var owner } && (owner == SceneObject || (SpareSameTag && owner.Tag == SceneObject.Tag)))
            {
                continue;
            }

            _struck.Add(receiver);
            var index = Math.Min(ComboIndex, PunchDamage.Length - 1);
            var damage = new Damage(index >= 0 ? PunchDamage[index] : 0f, SceneObject, fist)
            {
                AttackName = StrikeState(ComboIndex),
                KnockBack = KnockBack.Length == 0 ? 0f : KnockBack[Math.Min(ComboIndex, KnockBack.Length - 1)],
                KnockDown = ComboIndex == KnockDownStrike,
            };
            HitCount++;
            receiver.TakeDamage(damage);
            OnStrike?.Invoke(receiver, damage);
        }
    }

    private string StrikeState(int index) => Strikes.Length == 0 ? CharacterStates.Punch1 : Strikes[Math.Min(index, Strikes.Length - 1)];

    private float PunchLength(int index) => HumanoidAnimation.Find(StrikeState(index))?.Length ?? 0.5f;
}
