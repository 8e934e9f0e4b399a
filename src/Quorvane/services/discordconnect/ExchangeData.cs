namespace DiscordConnect;

/// <summary>The token a finished login hands back. It is a credential: nothing writes it to a log.</summary>
public struct ExchangeData
{
    public string? AccessToken;
    public string? Scope;
    public string? TokenType;
    public long ExpiresIn;
    public string? RefreshToken;

    public override readonly string ToString() => $"ExchangeData(TokenType={TokenType}, ExpiresIn={ExpiresIn})";
}
