namespace Zenthor.Engine;

/// <summary>The moments of a frame, in the order they run.</summary>
public enum FramePhase
{
    Idle,
    Input,
    FixedStep,
    Start,
    Update,
    Routines,
    LateUpdate,
    Notifications,
    Draw,
    EndOfFrame,
}
