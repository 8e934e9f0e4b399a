namespace DiscordConnect;

/// <summary>A library call that answered a result other than Ok; the message is the result's description.</summary>
public sealed class ErrorException : Exception
{
    public ErrorException(Result result)
        : base(result.Description ?? "")
    {
        Result = result;
    }

    public ErrorException()
        : base("")
    {
    }

    public ErrorException(string message)
        : base(message)
    {
    }

    public ErrorException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public Result Result { get; }

    /// <summary>Raises the error for any result other than Ok.</summary>
    public static void ThrowIfFailed(Result result)
    {
        if (!result.IsOk)
        {
            throw new ErrorException(result);
        }
    }
}
