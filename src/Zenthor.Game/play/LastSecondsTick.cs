using Zenthor.Engine;
using Zenthor.Game.Levels;

namespace Zenthor.Game.Play;

/// <summary>
/// The clock's warning: a tick at each of the last ten whole seconds while the countdown runs,
/// higher for the last three.
/// </summary>
public sealed class LastSecondsTick : Component
{
    public AudioSource? tick;

    /// <summary>Played in place of <see cref="tick"/> for the last three seconds.</summary>
    public AudioSource? lastTick;

    public int from = 10;

    private int _shown = int.MaxValue;

    /// <summary>Ticks played, for tests.</summary>
    [RuntimeOnly]
    public int Ticks { get; private set; }

    protected override void Update()
    {
        if (!GameController.time_run || GameController.Mission)
        {
            _shown = int.MaxValue;
            return;
        }

        // The whole second the clock shows; a tick as it turns to each of the last ones.
        var left = (int)MathF.Ceiling(level_setting.missiontime);
        if (left < _shown && left <= from && left >= 1)
        {
            var source = left <= 3 && lastTick is not null ? lastTick : tick;
            source?.Play();
            Ticks++;
        }

        _shown = left;
    }
}
