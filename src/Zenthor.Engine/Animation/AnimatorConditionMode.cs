namespace Zenthor.Engine;

public enum AnimatorConditionMode
{
    /// <summary>Bool parameter is true.</summary>
    If,

    /// <summary>Bool parameter is false.</summary>
    IfNot,

    /// <summary>Float parameter is above the threshold.</summary>
    Greater,

    /// <summary>Float parameter is below the threshold.</summary>
    Less,

    /// <summary>Trigger parameter is set; firing the transition clears it.</summary>
    Trigger,
}
