using Zenthor.Engine;

namespace Zenthor.Game.Play.Enemies;

/// <summary>Removes a beaten enemy's body: 5 seconds after the first frame its health is 0 or less; later frames do not postpone it.</summary>
public sealed class destroy_enemy : Component
{
    public const float Delay = 5f;

    [RuntimeOnly]
    public EnemyController? E_control;

    private bool _removing;

    protected override void Awake() => E_control = GetComponentInParent<EnemyController>();

    protected override void LateUpdate()
    {
        if (_removing || E_control is null || E_control.currentHealth > 0f)
        {
            return;
        }

        _removing = true;
        Destroy(SceneObject, Delay);
    }
}
