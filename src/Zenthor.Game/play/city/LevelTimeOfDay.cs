using Zenthor.Engine;

namespace Zenthor.Game.Play.City;

/// <summary>
/// The hour a level is played at, set on the level's root in its level file ("dawn", "day",
/// "dusk" or "night"). When the level starts it sets the scene's sun and environment to that
/// hour's light: the sky, the fog's colour, the ambient, the lit windows and the street lamps.
/// </summary>
public sealed class LevelTimeOfDay : Component
{
    /// <summary>The hour of the level being played, for the state report; day until a level sets it.</summary>
    public static TimeOfDay Current { get; private set; } = TimeOfDay.Day;

    public string time_of_day = TimeOfDayNames.NameOf(TimeOfDay.Day);

    private readonly List<SceneEnvironment> _environments = new(2);
    private readonly List<DirectionalLight> _suns = new(2);

    protected override void Awake()
    {
        if (!TimeOfDayNames.TryParse(time_of_day, out var time))
        {
            // --check-data refuses such a level file; a modder's copy that slips through plays by day.
            Runtime.Log.Warning($"level: unknown time_of_day \"{time_of_day}\" on {SceneObject.Name}, played by day");
        }

        Current = time;
        _environments.Clear();
        _suns.Clear();
        Runtime.Objects.FindComponents(_environments);
        Runtime.Objects.FindComponents(_suns);
        var light = TimeOfDayLight.For(time);
        foreach (var environment in _environments)
        {
            light.ApplyTo(environment, null);
        }

        foreach (var sun in _suns)
        {
            light.ApplyTo(null, sun);
        }
    }
}
