/*
 * Pins the current UTC time to one instant, so names built from it are predictable.
 */
namespace Zenthor.Engine.Tests.Persistence;

public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
