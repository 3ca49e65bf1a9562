namespace Zenthor.Ads;

/// <summary>The house ads' content is broken: names the file and the field.</summary>
public sealed class HouseAdContentException(string message) : Exception(message);
