namespace Zenthor.Engine;

/// <summary>Whose button labels a gamepad carries, as far as its name tells.</summary>
public enum GamepadStyle
{
    /// <summary>A, B, X, Y and LB, RB, LT, RT: the labels most pads on a PC carry.</summary>
    Xbox = 0,

    /// <summary>Cross, Circle, Square, Triangle and L1, R1, L2, R2.</summary>
    PlayStation,

    /// <summary>B, A, Y, X in the places of A, B, X, Y and L, R, ZL, ZR.</summary>
    Nintendo,
}
