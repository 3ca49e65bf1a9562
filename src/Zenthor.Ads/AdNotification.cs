namespace Zenthor.Ads;

/// <summary>The thirteen notifications of the network, in the order a game usually subscribes them.</summary>
public enum AdNotification
{
    ConfigurationLoaded,
    ConfigurationFailedToLoad,
    AdAvailable,
    AdNotAvailable,
    AdRefreshed,
    AdFailedToRefresh,
    AdWillDisplay,
    AdDidDisplay,
    AdFailedToDisplay,
    AdClicked,
    AdClosed,
    AdError,
    RewardValidated,
}
