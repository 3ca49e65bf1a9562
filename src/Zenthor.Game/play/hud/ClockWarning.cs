using Zenthor.Engine;
using Zenthor.Game.Levels;

namespace Zenthor.Game.Play.Hud;

/// <summary>
/// The clock warns: in the last <see cref="warnFrom"/> seconds of a running countdown it turns red,
/// swells on every second and ticks; once time is up it stays red at 00:00.
/// </summary>
public sealed class ClockWarning : Component
{
    public float warnFrom = 10f;
    public Color warnColor = new(1f, 0.22f, 0.18f);

    /// <summary>Played once a second while the clock warns.</summary>
    public AudioSource? tick;

    private TextLabel? _label;
    private UiRect? _rect;
    private Color _calm;
    private System.Numerics.Vector2 _size;
    private int _lastWhole = -1;

    /// <summary>Ticks played since the start.</summary>
    public int Ticks { get; private set; }

    /// <summary>The clock shows red now.</summary>
    public bool IsWarning { get; private set; }

    protected override void Start()
    {
        _label = GetComponent<TextLabel>();
        _rect = GetComponent<UiRect>();
        _calm = _label?.Color ?? Color.White;
        _size = _rect?.Size ?? System.Numerics.Vector2.Zero;
    }

    protected override void Update()
    {
        if (_label is null)
        {
            return;
        }

        var left = level_setting.missiontime;
        var running = GameController.time_run || GameController.failed;
        IsWarning = running && left <= warnFrom;
        _label.Color = IsWarning ? warnColor : _calm;
        var whole = (int)MathF.Ceiling(MathF.Max(0f, left));
        if (!IsWarning || !GameController.time_run || left <= 0f)
        {
            _lastWhole = -1;
            SetSwell(0f);
            return;
        }

        if (whole != _lastWhole)
        {
            _lastWhole = whole;
            Ticks++;
            tick?.Play();
        }

        // Big at the turn of each second, back to its size by the next.
        SetSwell(left - MathF.Floor(left));
    }

    private void SetSwell(float amount)
    {
        if (_rect is not null)
        {
            _rect.Size = _size * (1f + (0.18f * amount * amount));
        }
    }
}
