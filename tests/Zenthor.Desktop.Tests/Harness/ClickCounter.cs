using Zenthor.Engine;

namespace Zenthor.Desktop.Tests;

/// <summary>Counts calls of its handler, for tests of click handlers.</summary>
public sealed class ClickCounter : Component
{
    public int Count { get; private set; }

    public string? LastArgument { get; private set; }

    public void Hit() => Count++;

    public void HitWith(string argument)
    {
        Count++;
        LastArgument = argument;
    }
}
