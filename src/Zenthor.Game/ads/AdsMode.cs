namespace Zenthor.Game.Ads;

/// <summary>Which ad network a run has.</summary>
public enum AdsMode
{
    /// <summary>The house network with its configured load time and fill rate.</summary>
    House,

    /// <summary>No network: the manager exists and nothing is ever ready.</summary>
    Off,

    /// <summary>The house network, but its configuration fails and no load ever fills.</summary>
    NoFill,
}
