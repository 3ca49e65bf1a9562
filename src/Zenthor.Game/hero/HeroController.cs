using Zenthor.Characters;

namespace Zenthor.Game;

/// <summary>
/// The hero's character controller: the package's third-person controller, to which the hero's
/// own abilities (flight, powers, the car) attach through the package's hook points.
/// </summary>
public class HeroController : ThirdPersonController
{
}
