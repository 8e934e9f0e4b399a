using Engine.Core;

namespace Quorvane.Services;

/// <summary>
/// Addresses and ids of the game's outside services that belong to the deployment, not the code: the chat
/// service's application id, the web prefix of shared invitations and the social page. A world may register its
/// own; otherwise the shipped defaults hold.
/// </summary>
public sealed class OnlineLinkSettings
{
    public static readonly OnlineLinkSettings Defaults = new();

    /// <summary>The chat service's application id: the login's client id and the presence's application id.</summary>
    public long ChatServiceClientId { get; init; } = 630752918406137295;

    /// <summary>The secure web address of the game's site under which shared invitations arrive.</summary>
    public string ChatServiceWebLinkPrefix { get; init; } = "https://www.quorvane.game/_discord/";

    public string SocialPageUrl { get; init; } = "https://twitter.com/QuorvaneGame";

    public static OnlineLinkSettings Current => World.Current.GetService<OnlineLinkSettings>() ?? Defaults;
}
