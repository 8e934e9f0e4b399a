namespace Pellux;

/// <summary>The transport's own error, raised when a connection or listener cannot start.</summary>
public sealed class PelluxException : Exception
{
    public PelluxException(string message)
        : base(message)
    {
    }

    public PelluxException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
