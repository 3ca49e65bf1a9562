namespace Zenthor.Ads;

/// <summary>What the network has done in this run: loads and shows by kind, notifications by name.</summary>
public sealed class HouseAdStats
{
    private readonly int[] _loads = new int[5];
    private readonly int[] _shows = new int[5];
    private readonly int[] _notifications = new int[13];

    public int Loads(AdKind kind) => _loads[(int)kind];

    public int Shows(AdKind kind) => _shows[(int)kind];

    public int Notifications(AdNotification which) => _notifications[(int)which];

    internal void Loaded(AdKind kind) => _loads[(int)kind]++;

    internal void Shown(AdKind kind) => _shows[(int)kind]++;

    internal void Notified(AdNotification which) => _notifications[(int)which]++;
}
