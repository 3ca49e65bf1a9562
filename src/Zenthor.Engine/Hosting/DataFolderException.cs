namespace Zenthor.Engine;

/// <summary>The data folder cannot be had; the message is meant for the player as it stands.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string message)
        : base(message)
    {
    }

    public DataFolderException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
