namespace DiscordConnect;

/// <summary>The outcome the library reports, with its own description text.</summary>
public struct Result
{
    public ResultType Type;
    public string? Description;

    public Result(ResultType type, string? description = null)
    {
        Type = type;
        Description = description;
    }

    public static Result Ok => new(ResultType.Ok, "");

    public readonly bool IsOk => Type == ResultType.Ok;

    public override readonly string ToString() => $"{Type}: {Description}";
}
