using Zenthor.Engine;

namespace Zenthor.Game.Play.Fight;

/// <summary>
/// The boss's health across the top of the screen, with his name, shown while a boss of the level
/// is up and about; it looks for one once a second until it finds him.
/// </summary>
public sealed class BossBar : Component
{
    /// <summary>The bar's own object, shown and hidden with the boss.</summary>
    public SceneObject? bar;
    public Image? fill;
    public TextLabel? title;

    private readonly SceneComponents<BossPattern> _bosses = new(2);
    private BossPattern? _boss;
    private float _lookIn;

    /// <summary>The boss the bar shows, or null.</summary>
    public BossPattern? Boss => _boss;

    protected override void Start() => bar?.SetActive(false);

    private static BossPattern? FirstShown(List<BossPattern> bosses)
    {
        for (var i = 0; i < bosses.Count; i++)
        {
            if (!bosses[i].IsDestroyed && bosses[i].SceneObject.ActiveInHierarchy)
            {
                return bosses[i];
            }
        }

        return null;
    }

    protected override void Update()
    {
        if (_boss is null || _boss.IsDestroyed || !_boss.SceneObject.ActiveInHierarchy)
        {
            _boss = null;
            _lookIn -= Time.DeltaTime;
            if (_lookIn <= 0f)
            {
                _lookIn = 1f;
                _boss = FirstShown(_bosses.In(Runtime));
                if (_boss is not null && title is not null)
                {
                    title.Text = _boss.title;
                }
            }
        }

        var enemy = _boss?.Enemy;
        var shown = enemy is { isDead: false };
        if (bar is not null && bar.ActiveSelf != shown)
        {
            bar.SetActive(shown);
        }

        if (shown && fill is not null)
        {
            fill.FillAmount = enemy!.maxHealth > 0f ? enemy.currentHealth / enemy.maxHealth : 0f;
        }
    }
}
