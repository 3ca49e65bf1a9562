namespace Zenthor.Engine;

/// <summary>The mixer's groups of sounds; each has its own volume from the settings.</summary>
public enum AudioBus
{
    Effects,
    Music,
    Voices,
    Ambience,
    Interface,
}
