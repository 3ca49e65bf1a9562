namespace Zenthor.Ads;

/// <summary>Names this assembly for reflection (the scene loader's component lookup).</summary>
public static class AdsAssemblyMarker;
