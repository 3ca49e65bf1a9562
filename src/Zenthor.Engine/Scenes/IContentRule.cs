namespace Zenthor.Engine;

/// <summary>
/// A rule about what the content means, beyond what a scene file's shape can say (a level whose
/// enemy target can never be met loads fine and is still broken). The checker runs every rule
/// over all scenes loaded together; a rule reports each problem with its file, object and field.
/// </summary>
public interface IContentRule
{
    void Check(ContentCheck check);
}
