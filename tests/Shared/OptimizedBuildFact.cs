using System.Diagnostics;
using System.Reflection;

namespace Zenthor.Testing;

/// <summary>
/// A fact about what a frame allocates, which holds for the optimised build players run: a Debug
/// build keeps temporaries alive and boxes where the optimiser would not, so there the test is
/// skipped and says why.
/// </summary>
public sealed class OptimizedBuildFactAttribute : FactAttribute
{
    public OptimizedBuildFactAttribute()
    {
        if (!IsOptimized)
        {
            Skip = "allocation figures hold for an optimised build and this is a Debug one; run the tests with -c Release";
        }
    }

    /// <summary>Whether the game's engine was compiled with the optimiser on.</summary>
    public static bool IsOptimized { get; } =
        typeof(Zenthor.Engine.Runtime).Assembly.GetCustomAttribute<DebuggableAttribute>() is not { IsJITOptimizerDisabled: true };
}
