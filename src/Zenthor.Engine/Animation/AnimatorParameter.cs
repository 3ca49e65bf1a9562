namespace Zenthor.Engine;

/// <summary>A parameter a controller declares, with the value an animator starts from.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat = 0f, bool DefaultBool = false);
