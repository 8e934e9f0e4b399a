namespace Quorvane.Services.Accounts;

/// <summary>What the account platform is created with; the client secret is a credential and is never printed.</summary>
public sealed class PlatformOptions
{
    /// <summary>The account service's overlay is never used.</summary>
    public const int DisableOverlayFlag = 2;

    public string ProductId { get; init; } = "";

    public string SandboxId { get; init; } = "";

    public string DeploymentId { get; init; } = "";

    public string ClientId { get; init; } = "";

    public string ClientSecret { get; init; } = "";

    public int Flags { get; init; } = DisableOverlayFlag;

    public bool IsServer { get; init; }

    public override string ToString() => $"PlatformOptions(product {ProductId}, sandbox {SandboxId}, deployment {DeploymentId}, client {ClientId})";
}
