using Zenthor.Engine;

namespace Zenthor.Game.Rules;

/// <summary>Every sound a scene plays names a clip the game makes: a misspelt or retired clip name is silence nobody hears is missing.</summary>
public sealed class SoundClipRule : IContentRule
{
    public void Check(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        var audio = check.Runtime.Audio;
        foreach (var scene in check.SceneNames)
        {
            foreach (var root in check.Roots(scene))
            {
                var sources = new List<AudioSource>();
                root.GetComponentsInChildren(sources, includeInactive: true);
                foreach (var source in sources)
                {
                    if (source.Clip.Length > 0 && audio.FindClip(source.Clip) is null)
                    {
                        check.Problem(source, nameof(AudioSource.Clip), $"no sound named \"{source.Clip}\" (the game makes {audio.ClipNames.Count} sounds; see GameSounds)");
                    }
                }
            }
        }
    }
}
