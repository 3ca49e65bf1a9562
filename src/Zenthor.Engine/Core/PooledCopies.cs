namespace Zenthor.Engine;

/// <summary>
/// Put on a template to have its copies kept for reuse: destroying a copy hides it and keeps it,
/// and the next copy of the template is that one, placed and set back to the template's layout.
/// Components on such a template set themselves up for each use in their enable call.
/// </summary>
public sealed class PooledCopies : Component
{
    /// <summary>Copies made ahead, hidden, the first time the template is copied or warmed.</summary>
    public int Prewarm = 2;
}
