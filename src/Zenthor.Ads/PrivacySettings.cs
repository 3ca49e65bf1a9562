namespace Zenthor.Ads;

/// <summary>
/// The privacy and consent settings a game gives the network. The house network keeps them and
/// logs each once; it sends nothing anywhere, so they change nothing of what it serves.
/// </summary>
public sealed class PrivacySettings
{
    public string? ContentRating { get; internal set; }
    public bool? AgeRestrictedUser { get; internal set; }
    public bool? SubjectToUsPrivacy { get; internal set; }
    public bool? UsPrivacyStatus { get; internal set; }
    public bool? AdvertiserTrackingEnabled { get; internal set; }
    public bool? SubjectToGdpr { get; internal set; }
    public bool? ConsentGiven { get; internal set; }
}
