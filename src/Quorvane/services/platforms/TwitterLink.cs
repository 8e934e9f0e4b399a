using Engine.Core;

namespace Quorvane.Services.Platforms;

/// <summary>The button to the game's page on a social network; the address is a deployment setting.</summary>
public sealed class TwitterLink : Behaviour
{
    public string LinkUrl { get; set; } = OnlineLinkSettings.Current.SocialPageUrl;

    public void Click() => UrlOpener.Of(World).Open(LinkUrl);
}
