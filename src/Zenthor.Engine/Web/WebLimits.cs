namespace Zenthor.Engine;

/// <summary>Bounds on what a download may cost.</summary>
public sealed class WebLimits
{
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Largest body accepted; bigger downloads fail with an error.</summary>
    public long MaxBytes { get; init; } = 8 * 1024 * 1024;
}
