using System.Collections;

namespace Zenthor.Engine;

/// <summary>
/// A resumable sequence owned by a component. It yields <c>null</c> for one frame, or an
/// <see cref="IWait"/> (seconds of game time, a condition, a web request). It ends when its
/// iterator ends, when its owner is destroyed or hidden, or when stopped.
/// </summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal IEnumerator Body { get; }
    internal IWait? Wait { get; set; }
    internal long ResumeFrame { get; set; }

    public bool IsRunning { get; internal set; } = true;
}
