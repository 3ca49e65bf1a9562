using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Shop;

/// <summary>Turns its object slowly about the vertical axis, as a hero on a shop stand.</summary>
public sealed class Turntable : Component
{
    public float degreesPerSecond = 24f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, degreesPerSecond * Time.DeltaTime, 0f));
}
