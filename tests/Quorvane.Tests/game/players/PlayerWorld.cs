using Engine.Core;
using Engine.Hosting;
using Quorvane.Game.Players;
using Quorvane.Game.Records;

namespace Quorvane.Tests.Game.Players;

/// <summary>A headless world with game records and players built from the real template, outside any network game.</summary>
internal sealed class PlayerWorld : IDisposable
{
    private static readonly Template Template = new("Player", () => PlayerTemplate.Build(1));

    public PlayerWorld()
    {
        Host = new HeadlessHost("players");
        using (Host.Enter())
        {
            Records = new GameObject("GameData").AddComponent<GameData>();
        }
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public GameData Records { get; }

    public World.Scope Enter() => Host.Enter();

    /// <summary>Makes a player with a record of that id, name and colour, wearing hat, skin and pet 0.</summary>
    public PlayerControl AddPlayer(byte id, string name = "", int color = -1, bool disconnected = false)
    {
        using (Enter())
        {
            var player = Spawn(id);
            var record = Records.AddPlayer(player);
            record.PlayerName = name;
            record.ColorId = color;
            record.Disconnected = disconnected;
            record.HatId = 0;
            record.SkinId = 0;
            record.PetId = 0;
            return player;
        }
    }

    /// <summary>Makes a player object alone, without a record.</summary>
    public PlayerControl Spawn(byte id = GameData.InvalidPlayerId)
    {
        using (Enter())
        {
            var player = World.Templates.Instantiate(Template).GetComponent<PlayerControl>()!;
            player.PlayerId = id;
            return player;
        }
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void Dispose() => Host.Dispose();
}
