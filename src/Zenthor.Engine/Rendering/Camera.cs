namespace Zenthor.Engine;

/// <summary>A point of view. The active camera on the object tagged "MainCamera" draws the scene.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Colour behind everything when the scene has no sky.</summary>
    public Color Background { get; set; } = new(0.45f, 0.62f, 0.85f);

    /// <summary>The camera that draws the scene: the first active one tagged "MainCamera", else any active one.</summary>
    public static Camera? Main(Runtime runtime)
    {
        var tagged = runtime.Objects.FindWithTag(Tags.MainCamera);
        var camera = tagged?.GetComponent<Camera>();
        if (camera is { IsActiveAndEnabled: true })
        {
            return camera;
        }

        return runtime.Objects.FindComponent<Camera>();
    }
}
