using Zenthor.Engine;

namespace Zenthor.Game.Shop;

/// <summary>
/// Replays an animation on the character it sits on: at creation and every 5 seconds after,
/// restarting the state, for as long as the object is active (the wait stands still while it is
/// hidden). Kept as a due time rather than a chain of routines, so a crowd of them makes nothing.
/// </summary>
public sealed class PlayAnimation : Component
{
    public const float Interval = 5f;

    public string AnimationName = "";

    private Animator? _animator;
    private float _wait;

    /// <summary>Times the state has been played.</summary>
    [RuntimeOnly]
    public int Plays { get; private set; }

    protected override void Start()
    {
        _animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        Replay();
    }

    protected override void Update()
    {
        _wait -= Time.DeltaTime;
        if (_wait <= 1e-6f)
        {
            Replay();
        }
    }

    private void Replay()
    {
        _wait += Interval;
        if (_wait <= 0f)
        {
            _wait = Interval;
        }

        if (_animator is not null && AnimationName.Length > 0)
        {
            _animator.Play(AnimationName);
            Plays++;
        }
    }
}
