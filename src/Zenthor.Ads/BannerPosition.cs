namespace Zenthor.Ads;

/// <summary>The screen edge a banner is shown at.</summary>
public enum BannerPosition
{
    Top,
    Bottom,
}
