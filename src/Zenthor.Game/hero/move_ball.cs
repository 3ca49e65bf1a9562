using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Hero;

/// <summary>
/// The energy ball of power 2: every frame it takes the power-2 anchor's rotation and is pushed
/// along the anchor's forward axis (so it keeps speeding up wherever the hero faces); on any
/// collision it shows its explosion. It is removed only when power 2's three seconds are up.
/// </summary>
public sealed class move_ball : Component
{
    public const float Push = 50f;

    public SceneObject? player;
    public SceneObject? explosion;

    private Rigidbody? _body;

    /// <summary>Collisions so far in this use.</summary>
    [RuntimeOnly]
    public int Collisions { get; private set; }

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void OnEnable() => Collisions = 0;

    protected override void Update()
    {
        if (!player.Exists())
        {
            player = FindWithTag(GameTags.particle_Obj_2);
        }

        if (!explosion.Exists())
        {
            explosion = FindWithTag(GameTags.explode);
            explosion?.SetActive(false);
        }

        if (player is null)
        {
            return;
        }

        Transform.Rotation = player.Transform.Rotation;
        _body?.AddForce(player.Transform.Forward * Push, ForceMode.Force);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        Collisions++;
        Runtime.Log.Info("lou");
        explosion?.SetActive(true);
    }
}
