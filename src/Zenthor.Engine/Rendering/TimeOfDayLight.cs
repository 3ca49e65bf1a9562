using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// The sun, sky, fog and city lights of one time of day. The fog's distances are left as the scene
/// set them: how far the player sees decides what the frame costs, and it does not change with the hour.
/// </summary>
public sealed record TimeOfDayLight(
    Vector3 SunEulerDegrees,
    Color SunColor,
    float SunIntensity,
    Color Ambient,
    Color SkyTop,
    Color SkyHorizon,
    Color FogColor,
    float CloudCover,
    Color CloudColor,
    float WindowLight,
    float LampLight)
{
    // The sun stands low in the east at dawn and in the west at dusk (+X is east); at night the
    // light is the moon's, cool and faint, and the ambient stays high enough to read the streets.
    private static readonly TimeOfDayLight Dawn = new(
        new Vector3(-13, 100, 0), new Color(1f, 0.74f, 0.52f), 0.85f, new Color(0.34f, 0.32f, 0.38f),
        new Color(0.38f, 0.5f, 0.76f), new Color(0.98f, 0.76f, 0.6f), new Color(0.86f, 0.76f, 0.72f),
        0.45f, new Color(1f, 0.84f, 0.76f), 0.12f, 0.6f);

    private static readonly TimeOfDayLight Day = new(
        new Vector3(-50, 35, 0), new Color(1f, 0.97f, 0.9f), 1.05f, new Color(0.38f, 0.4f, 0.45f),
        new Color(0.32f, 0.52f, 0.86f), new Color(0.78f, 0.86f, 0.95f), new Color(0.75f, 0.82f, 0.9f),
        0.42f, new Color(1f, 1f, 1f), 0f, 0f);

    private static readonly TimeOfDayLight Dusk = new(
        new Vector3(-11, -78, 0), new Color(1f, 0.58f, 0.34f), 0.85f, new Color(0.32f, 0.28f, 0.36f),
        new Color(0.2f, 0.2f, 0.42f), new Color(0.98f, 0.52f, 0.32f), new Color(0.62f, 0.44f, 0.44f),
        0.5f, new Color(0.98f, 0.6f, 0.5f), 0.3f, 1f);

    private static readonly TimeOfDayLight Night = new(
        new Vector3(-55, 20, 0), new Color(0.6f, 0.68f, 0.92f), 0.45f, new Color(0.26f, 0.28f, 0.38f),
        new Color(0.02f, 0.03f, 0.09f), new Color(0.13f, 0.15f, 0.26f), new Color(0.1f, 0.11f, 0.19f),
        0.3f, new Color(0.22f, 0.24f, 0.32f), 0.42f, 1f);

    public static TimeOfDayLight For(TimeOfDay time) => time switch
    {
        TimeOfDay.Dawn => Dawn,
        TimeOfDay.Dusk => Dusk,
        TimeOfDay.Night => Night,
        _ => Day,
    };

    /// <summary>Sets the sun (its direction by its object's rotation) and the environment to this light.</summary>
    public void ApplyTo(SceneEnvironment? environment, DirectionalLight? sun)
    {
        if (sun is not null)
        {
            sun.Transform.LocalEulerAngles = SunEulerDegrees;
            sun.Color = SunColor;
            sun.Intensity = SunIntensity;
        }

        if (environment is not null)
        {
            environment.Ambient = Ambient;
            environment.SkyTop = SkyTop;
            environment.SkyHorizon = SkyHorizon;
            environment.FogColor = FogColor;
            environment.CloudCover = CloudCover;
            environment.CloudColor = CloudColor;
            environment.WindowLight = WindowLight;
            environment.LampLight = LampLight;
        }
    }
}
