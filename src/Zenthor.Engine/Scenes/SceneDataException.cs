namespace Zenthor.Engine;

/// <summary>A scene or object file that cannot be used, with every problem found in it.</summary>
public sealed class SceneDataException(IReadOnlyList<string> errors)
    : Exception(errors.Count == 1 ? errors[0] : $"{errors.Count} errors:\n" + string.Join('\n', errors))
{
    /// <summary>Each in the form "file: /object/path: component X: field y: what is wrong".</summary>
    public IReadOnlyList<string> Errors { get; } = errors;
}
