using Zenthor.Characters;

namespace Zenthor.Game;

/// <summary>The hero's input component: the package's third-person input, extended with the hero's own bindings.</summary>
public class HeroInput : ThirdPersonInput
{
}
