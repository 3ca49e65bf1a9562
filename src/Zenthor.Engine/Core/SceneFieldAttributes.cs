namespace Zenthor.Engine;

/// <summary>Keeps a public field or property out of scene files and copies: it is run-time state.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RuntimeOnlyAttribute : Attribute;

/// <summary>Puts a non-public field into scene files and copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute;

/// <summary>
/// A shared resource (texture, sprite, sound, animation controller): copies of an object refer to
/// the same instance instead of copying it.
/// </summary>
public interface IAsset;
