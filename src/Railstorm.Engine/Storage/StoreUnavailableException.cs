namespace Railstorm.Engine;

/// <summary>The progress store cannot be opened at all (a folder in its place, no right to write, a failing disk). Nothing was moved or deleted.</summary>
public sealed class StoreUnavailableException : IOException
{
    public StoreUnavailableException(string path, string reason, Exception? inner = null)
        : base($"the progress store '{path}' cannot be opened: {reason}", inner)
    {
        StorePath = path;
        Reason = reason;
    }

    public StoreUnavailableException()
        : this("", "unknown")
    {
    }

    public StoreUnavailableException(string message)
        : this("", message)
    {
    }

    public StoreUnavailableException(string message, Exception inner)
        : this("", message, inner)
    {
    }

    public string StorePath { get; }
    public string Reason { get; }
}
