namespace Zenthor.Ads;

/// <summary>Why something failed: a code of the network's and a line for people.</summary>
public readonly record struct AdErrorInfo(int Code, string Message)
{
    public const int NotInitialised = 1;
    public const int NoFill = 2;
    public const int NotReady = 3;
    public const int Busy = 4;
    public const int ConfigurationRefused = 5;

    public static readonly AdErrorInfo None = new(0, "");
}
