namespace Zenthor.Ads;

/// <summary>One kind of ad for one placement tag: empty, loading until a moment, or ready with a creative.</summary>
internal sealed class AdSlot(AdKind kind, string tag)
{
    public AdKind Kind { get; } = kind;
    public string Tag { get; } = tag;
    public bool Loading { get; set; }
    public double ReadyAt { get; set; }
    public HouseAdCreative? Ready { get; set; }
}
