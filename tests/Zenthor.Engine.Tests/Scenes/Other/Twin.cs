namespace Zenthor.Engine.Tests.Scenes.Other;

/// <summary>Shares its class name with another test component, so the name is ambiguous.</summary>
public sealed class Twin : Component;
