/*
 * Plays local network hosting end to end with two clients in one process, each with its own world
 * and settings. OpenLocalMenus loads both local menus and aims the host's adverts at the port the
 * joiner listens on; PointJoinerAtHostsServer later gives the joiner the game port. Clicks go
 * through world positions as a player's would, and StepAllUntil moves the clients on together
 * because each waits on the other's packets. The second test replaces the host with a hand-made
 * advert to check how a name with markup is shown.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing.Text;
using Engine.Testing;
using Quorvane.Core.Localisation;
using Quorvane.Frontend;
using Quorvane.Frontend.Hosting;
using Quorvane.Frontend.Popups;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Tests.Frontend.Hosting;

/// <summary>Two headless clients on loopback: one hosts from the local menu, the other finds its row and joins.</summary>
public sealed class LanHostingTests : IDisposable
{
    // When the host quits, the joiner may briefly become host of a game without records, as every way out of a hosted
    // game allows.
    private readonly LogCapture _log = new LogCapture()
        .ExpectStoredForLater()
        .Expect(LogLevel.Warning, "Trying to recover from no game data")
        .Expect(LogLevel.Warning, "DisconnectPopup menu found, restore after new scene.")
        .Expect(LogLevel.Warning, "A player without a character disconnected");

    private readonly GameClientHost _host = new("host", "Ann");
    private readonly GameClientHost _joiner = new("joiner", "Bo");

    /// <summary>
    /// The joiner leaves before the host it may still be connected to, and the log closes last so
    /// that it covers both shutdowns.
    /// </summary>
    public void Dispose()
    {
        _joiner.Dispose();
        _host.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void HostingFromTheLocalMenuIsListedAndJoinedAndTheJoinerReturnsWhenTheHostQuits()
    {
        var list = OpenLocalMenus();
        Click(_host, HostingMenus.HostButtonName);
        GameClientHost.StepAllUntil(() => _host.LocalPlayer != null, "the host made its own player", _host, _joiner);
        Assert.Equal(VornNetClient.OnlineSceneName, _host.World.Scenes.ActiveSceneName);
        // Needs the running server for its port, and must come before the row is clicked, since
        // the joiner dials the port in its own settings.
        PointJoinerAtHostsServer();

        GameClientHost.StepAllUntil(() => _joiner.In(() => list.Buttons.Count) == 1, "the joiner listed the host's game", _host, _joiner);
        var row = _joiner.In(() => list.Buttons[0]);
        Assert.Equal("127.0.0.1", row.NetAddress);
        // The host itself is counted, so a fresh game reads 1 of 15.
        Assert.Equal(RichTextLiteralLabel("Ann", 1), row.GameNameText!.Text);

        ClickObject(_joiner, row.GameObject);
        // Each client learns of the other separately, so both player lists must reach two before
        // the host quits.
        GameClientHost.StepAllUntil(
            () => _joiner.World.Scenes.ActiveSceneName == VornNetClient.OnlineSceneName && _host.Players.Count == 2 && _joiner.Players.Count == 2,
            "both clients are in the game with two participants",
            _host,
            _joiner);

        _host.In(() => _host.Client.ExitGame());
        GameClientHost.StepAllUntil(() => _joiner.World.Scenes.ActiveSceneName == FrontEnd.LocalMenuScene, "the joiner went back to the local menu", _host, _joiner);
        // The disconnect happens while the scene is changing, so the popup gets two frames to be
        // restored in the new menu.
        _joiner.Step(2);
        var popup = _joiner.In(() => DisconnectPopup.Instance);
        Assert.True(popup.IsShown);
        Assert.Equal(_joiner.In(() => TranslationController.Instance.GetString(StringNames.ErrorGenericLocalDisconnect)), popup.TextArea!.Text);
    }

    [Fact]
    public void AHostNameWithMarkupShowsInTheRowAsWritten()
    {
        // Adverts come unchecked from any machine, so this one is sent by hand, past the length of a stored name.
        var list = OpenLocalMenus();
        var port = LocalGameSettings.Of(_host.World).DiscoveryPort;
        using var sender = new UdpClient();
        // The text after the two leading bytes is split at the tildes: the first field comes out
        // as the name and the third as the player count, here 3.
        byte[] advert = [0x04, 0x02, .. Encoding.UTF8.GetBytes("<color=red>Al<link=x>~Open~3~")];
        GameClientHost.StepAllUntil(
            () =>
            {
                // Sent again on each poll, because a single datagram may be lost or come before
                // the joiner reads.
                sender.Send(advert, advert.Length, new IPEndPoint(IPAddress.Loopback, port));
                return _joiner.In(() => list.Buttons.Count) == 1;
            },
            "the joiner listed the advert",
            _joiner);

        var label = _joiner.In(() => list.Buttons[0].GameNameText!.Text);
        Assert.Equal(RichTextLiteralLabel("<color=red>Al<link=x>", 3), label);
        Assert.Equal("<color=red>Al<link=x> (3/15)", ShownText(label));
        // No run may carry a colour or a link, which proves that the tags in the name were shown
        // and not applied.
        Assert.All(RichText.Styles(label), run => Assert.True(run.Color == null && run.Link == null));
    }

    /// <summary>
    /// Only the name is made literal; the count follows outside it, so "Ann" with 1 ends in "
    /// (1/15)".
    /// </summary>
    private static string RichTextLiteralLabel(string name, int players) =>
        RichText.Literal(name) + $" ({players}/15)";

    // The characters a reader sees: every tag dropped, literal stretches kept as written.
    private static string ShownText(string text)
    {
        var builder = new System.Text.StringBuilder();
        // TagLength reads and updates this flag by reference, so it has to live across the whole
        // loop. Reset per character, the tags inside a literal stretch would be dropped as markup.
        var literal = false;
        // There is no step in the header: a tag moves i on by its whole length and a plain
        // character by one.
        for (var i = 0; i < text.Length;)
        {
            var tag = RichText.TagLength(text, i, ref literal);
            if (tag > 0)
            {
                i += tag;
                continue;
            }

            builder.Append(text[i]);
            i++;
        }

        return builder.ToString();
    }

    /// <summary>
    /// The ports are settled in a fixed order. The joiner listens on port 0, so its real port is
    /// known only after its menu has loaded and run. The host's discovery port is then set to that
    /// number, before hosting starts and adverts go out.
    /// </summary>
    private LanGameList OpenLocalMenus()
    {
        LocalGameSettings.Of(_joiner.World).DiscoveryPort = 0;
        LocalGameSettings.Of(_host.World).DiscoveryPort = 0;
        LocalGameSettings.Of(_host.World).GamePort = 0;
        _joiner.In(() => _joiner.World.Scenes.LoadScene(FrontEnd.LocalMenuScene));
        _host.In(() => _host.World.Scenes.LoadScene(FrontEnd.LocalMenuScene));
        _joiner.Step(2);
        _host.Step(2);
        var list = _joiner.In(() => _joiner.World.FindObjectOfType<LanGameList>()!);
        var port = _joiner.In(() => VornDiscover.Instance.ListenerEndPoint!.Port);
        LocalGameSettings.Of(_host.World).DiscoveryPort = port;
        return list;
    }

    private void PointJoinerAtHostsServer()
    {
        var port = _host.In(() => VornNetServer.Instance.LocalEndPoint!.Port);
        LocalGameSettings.Of(_joiner.World).GamePort = port;
    }

    /// <summary>
    /// Matches the exact object name and throws if the scene has none, so a missing button fails
    /// here and not as a click on nothing.
    /// </summary>
    private static void Click(GameClientHost client, string objectName)
    {
        var target = client.In(() => client.World.FindObjectsOfType<Transform>().Select(t => t.GameObject).First(o => o.Name == objectName));
        ClickObject(client, target);
    }

    private static void ClickObject(GameClientHost client, GameObject target)
    {
        // The click takes only x and y, so the target must not be covered by another button at
        // that point.
        var position = target.Transform.Position;
        client.Host.ClickAtWorld(new Vector2(position.X, position.Y));
        client.Step(3);
    }
}
