namespace Zenthor.Ads;

/// <summary>Banner sizes the network serves; the standard strip is the only one.</summary>
public enum BannerSize
{
    Standard,
}
