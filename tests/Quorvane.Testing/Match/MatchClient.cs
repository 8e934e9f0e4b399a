using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Client;
using Quorvane.Net.Regions;
using Quorvane.Services.Accounts;
using Quorvane.Services.AssetPacks;
using Quorvane.Testing.Frontend;
using Quorvane.Testing.Net;
using VornNet;

namespace Quorvane.Testing.Match;

/// <summary>
/// One player's app, headless: its own world and data folder, put together through the composition root exactly
/// as the app does, with a returning adult already signed in to the local stand-in service, so free chat is allowed. Its local server, if it hosts, listens on
/// a port the system chooses, and its adverts go to loopback only.
/// </summary>
public sealed class MatchClient : IDisposable
{
    private readonly AdvertSink _adverts;

    public MatchClient(string name, string playerName, int seed)
    {
        Host = new HeadlessHost(name);

        // Until a test points them elsewhere, the client's adverts and list stay on a port of its own.
        _adverts = new AdvertSink(Host.World);
        using (Host.Enter())
        {
            UniformRandom.Seed(seed);
            HashRandom.Reseed(unchecked((uint)seed));
            World.SetService<IAssetPackDelivery>(new ScriptedAssetPackDelivery());
            World.SetService<IPinger>(new FakePinger());
            World.SetService<IHostResolver>(new FakeHostResolver());
            World.SetService(AccountServices.Scripted().Services);
            SaveManager.AcceptedPrivacyPolicy = Constants.PrivacyPolicyVersion;
            SaveManager.SaveLocalDoB(1990, 5, 4);
            SaveManager.AccountLoginStatus = AccountLoginStatus.LoggedIn;
            SaveManager.ChatModeType = (int)QuickChatModes.FreeChatOrQuickChat;
            SaveManager.PlayerName = playerName;
            var settings = LocalGameSettings.Of(World);
            settings.GamePort = 0;
            Client = QuorvaneGame.Compose(World);
        }
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public QuorvaneClient Client { get; }

    public string Scene => World.Scenes.ActiveSceneName;

    public PlayerControl? LocalPlayer => In(() => PlayerControl.LocalPlayer);

    public List<PlayerControl> Players => In(() => PlayerControl.AllPlayerControls.ToList());

    public T In<T>(Func<T> action)
    {
        using (Host.Enter())
        {
            return action();
        }
    }

    public void In(Action action)
    {
        using (Host.Enter())
        {
            action();
        }
    }

    /// <summary>The active object named <paramref name="name"/>, or null.</summary>
    public GameObject? Find(string name) =>
        In(() => World.FindObjectsOfType<Transform>().Select(t => t.GameObject).FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy));

    /// <summary>Clicks through the main camera at the object's place, as the mouse would.</summary>
    public void PointerClick(GameObject target)
    {
        var place = In(() => target.Transform.Position);
        Host.ClickAtWorld(new Vector2(place.X, place.Y));
    }

    /// <summary>Where a world point shows on this app's screen, through its main camera.</summary>
    public Vector2 ScreenPoint(Vector2 world) =>
        In(() => (Engine.Drawing.Camera.Main ?? throw new InvalidOperationException("There is no main camera.")).WorldToScreenPoint(world));

    /// <summary>The active object reached by a path of names, such as "Row/Minus", from an active object named as its first part.</summary>
    public GameObject? FindPath(string path)
    {
        var parts = path.Split('/');
        return In(() =>
        {
            foreach (var start in World.FindObjectsOfType<Transform>().Where(t => t.GameObject.Name == parts[0] && t.GameObject.ActiveInHierarchy))
            {
                var node = start;
                foreach (var part in parts.Skip(1))
                {
                    node = node?.Find(part);
                }

                if (node != null && node.GameObject.ActiveInHierarchy)
                {
                    return node.GameObject;
                }
            }

            return null;
        });
    }

    /// <summary>
    /// Joins the local game at <paramref name="address"/> on <paramref name="port"/> from the local games list, as
    /// its row would for an advert from there; the app must show that list.
    /// </summary>
    public void JoinAt(string address, int port) =>
        In(() =>
        {
            LocalGameSettings.Of(World).GamePort = port;
            var join = new GameObject("JoinByAddress").AddComponent<Quorvane.Frontend.Hosting.JoinGameButton>();
            join.NetAddress = address;
            join.GameMode = Quorvane.Game.Records.GameModes.LocalGame;
            join.OnClick();
        });

    public void Dispose()
    {
        Host.Dispose();
        _adverts.Dispose();
    }
}
