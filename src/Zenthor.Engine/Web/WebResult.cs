namespace Zenthor.Engine;

/// <summary>What a background download hands to the main thread.</summary>
internal readonly record struct WebResult(int Status, string? Error, string? Text, Texture2D? Texture);
