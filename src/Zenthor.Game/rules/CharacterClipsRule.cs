using Zenthor.Characters.Humanoid;
using Zenthor.Characters.Motor;
using Zenthor.Engine;

namespace Zenthor.Game.Rules;

/// <summary>Every clip file of the characters reads, and every state the characters play has its clip (the gait its walk, run and sprint).</summary>
public sealed class CharacterClipsRule : IContentRule
{
    public void Check(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        var folder = Path.Combine(check.AssetsDirectory, PoseClipLibrary.Folder);
        var problems = new List<string>();
        var clips = PoseClipLibrary.Load(folder, problems);
        foreach (var problem in problems)
        {
            // Each problem begins with its file's path; the check names files from the assets folder.
            var at = problem.IndexOf(": ", StringComparison.Ordinal);
            check.Problem(Path.GetRelativePath(check.AssetsDirectory, problem[..at]), problem[(at + 2)..]);
        }

        foreach (var state in HumanoidAnimation.Clips)
        {
            if (state.Name != CharacterStates.Locomotion)
            {
                Need(check, clips, folder, state.Name, problems);
            }
        }

        foreach (var gait in (string[])[HumanoidAnimation.Walk, HumanoidAnimation.Run, HumanoidAnimation.Sprint])
        {
            Need(check, clips, folder, gait, problems);
        }
    }

    private static void Need(ContentCheck check, PoseClipLibrary clips, string folder, string name, List<string> problems)
    {
        var file = Path.Combine(folder, HumanoidAnimation.ClipOf(name) + ".json");
        // A file that is there but broken has been named already.
        if (clips.Find(name) is null && !problems.Exists(p => p.StartsWith(file, StringComparison.Ordinal)))
        {
            check.Problem(Path.GetRelativePath(check.AssetsDirectory, file), $"the characters' state \"{name}\" needs this clip");
        }
    }
}
