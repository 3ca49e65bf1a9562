using Zenthor.Characters.Motor;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Fight;

/// <summary>
/// The hero's health and stamina on the HUD, and the red screen edges: they flare when the hero
/// is hurt and pulse while health is low, with the health bar pulsing with them.
/// </summary>
public sealed class HeroBars : Component
{
    public Image? health_fill;
    public Image? stamina_fill;

    /// <summary>The red edges over the whole screen.</summary>
    public Image? edges;

    /// <summary>Share of health below which the warning pulses.</summary>
    public float LowHealth = 0.3f;

    /// <summary>Seconds the edges take to fade after a blow.</summary>
    public float HurtFade = 0.6f;

    private static readonly Color HealthColor = new(0.3f, 0.85f, 0.35f);
    private static readonly Color LowColor = new(0.95f, 0.2f, 0.15f);
    private ThirdPersonMotor? _hero;
    private float _hurt;

    /// <summary>How strongly the edges show now, 0 to 1.</summary>
    public float EdgeStrength { get; private set; }

    /// <summary>Whether the low-health warning is on.</summary>
    public bool IsWarning { get; private set; }

    /// <summary>The hero took a blow: the edges flare to <paramref name="strength"/> (0 to 1).</summary>
    public void Hurt(float strength) => _hurt = MathF.Max(_hurt, Math.Clamp(strength, 0f, 1f));

    protected override void Update()
    {
        if (_hero is not { IsDestroyed: false } || !_hero.SceneObject.ActiveInHierarchy)
        {
            _hero = FindWithTag(GameTags.Player)?.GetComponent<ThirdPersonMotor>();
        }

        var dt = Time.DeltaTime;
        _hurt = MathF.Max(0f, _hurt - (dt / MathF.Max(0.01f, HurtFade)));
        var share = 1f;
        if (_hero is { } hero)
        {
            share = hero.maxHealth > 0f ? Math.Clamp(hero.currentHealth / hero.maxHealth, 0f, 1f) : 0f;
            if (stamina_fill is not null)
            {
                stamina_fill.FillAmount = hero.MaxStamina > 0f ? hero.CurrentStamina / hero.MaxStamina : 0f;
            }
        }

        IsWarning = share < LowHealth && _hero is { isDead: false };
        var pulse = IsWarning ? 0.5f + (0.5f * MathF.Sin((float)Time.Now * 7f)) : 0f;
        if (health_fill is not null)
        {
            health_fill.FillAmount = share;
            health_fill.Color = IsWarning ? Color.Lerp(LowColor, Color.White, 0.35f * pulse) : share < 0.55f ? Color.Lerp(LowColor, HealthColor, (share - LowHealth) / (0.55f - LowHealth)) : HealthColor;
        }

        EdgeStrength = MathF.Max(_hurt, IsWarning ? 0.25f + (0.3f * pulse) : 0f);
        if (edges is not null)
        {
            edges.Color = new Color(0.85f, 0.05f, 0.05f, 0.85f * EdgeStrength);
        }
    }
}
