using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Core.Localisation;
using Quorvane.Net.Regions;
using Quorvane.Services.DeepLinks;

namespace Quorvane.Integrations.DeepLinks;

/// <summary>
/// Adds the custom region a "quorvane://init" link publishes: its server's address, port and the region's name.
/// Links come from outside the game, so a malformed one is dropped quietly; the address must be a dotted IPv4
/// literal, which is all the region list can connect to, so a host name or junk never becomes the stored region.
/// </summary>
public sealed class DeeplinkHandler : Behaviour
{
    private IDeepLinkReceiver? _receiver;

    public void Instance_LinkActivated(string link, IReadOnlyDictionary<string, string> query)
    {
        if (!link.StartsWith("quorvane://init/", StringComparison.OrdinalIgnoreCase)
            && !link.StartsWith("quorvane://init?", StringComparison.OrdinalIgnoreCase))
        {
            return;
        }

        Log.Info("Got init deeplink: " + link);
        Log.Info("Got init deeplink p2: " + string.Join("    ", query.Select(kv => kv.Key + "=" + kv.Value)));
        if (!query.TryGetValue("serverport", out var portText)
            || !ushort.TryParse(portText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port)
            || !query.TryGetValue("serverip", out var ip)
            || !query.TryGetValue("servername", out var name)
            || !IsDottedIPv4(ip)
            || string.IsNullOrWhiteSpace(name))
        {
            return;
        }

        var server = new ServerInfo(GameObject.Name, ip, port);
        ServerManager.Instance.AddOrUpdateRegion(new StaticRegionInfo(name, StringNames.NoTranslation, ip, [server]));
    }

    /// <summary>Four decimal parts of 0 to 255 with at most three digits each, as the region file writes addresses.</summary>
    public static bool IsDottedIPv4(string text)
    {
        var parts = text.Split('.');
        return parts.Length == 4 && parts.All(p => p.Length is >= 1 and <= 3 && p.All(char.IsAsciiDigit) && int.Parse(p, System.Globalization.CultureInfo.InvariantCulture) <= 255);
    }

    protected override void Start()
    {
        base.Start();
        _receiver = CommandLineDeepLinkReceiver.Of(World);
        _receiver.LinkActivated += Instance_LinkActivated;
    }

    protected override void OnDestroy()
    {
        if (_receiver != null)
        {
            _receiver.LinkActivated -= Instance_LinkActivated;
        }

        base.OnDestroy();
    }
}
