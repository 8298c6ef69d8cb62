namespace DevServer;

/// <summary>
/// The server cannot start over its database (damaged, on a full or read-only disk, from a newer
/// server). The message says what to do; the file was left as it was.
/// </summary>
public sealed class DevServerStartException : InvalidOperationException
{
    public DevServerStartException(string message)
        : base(message)
    {
    }

    public DevServerStartException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
