using System.Numerics;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;

namespace Quorvane.Game.Ship;

/// <summary>The planet base: no screen shake, the HUD's shadow masked to the base's walls, and two rows after a meeting.</summary>
public class VazizShipStatus : ShipStatus
{
    public const float RowSpacing = 0.6f;
    public const int ShadowMask = 7;

    public override void HandleEnable()
    {
        if (Systems != null)
        {
            return;
        }

        base.HandleEnable();
        if (World.GetService<IHudManager>()?.ShadowQuad is { } quad)
        {
            quad.Properties.SetInt(Renderer.MaskProperty, ShadowMask);
        }

        if (World.GetService<IFollowerCamera>() is { } follower)
        {
            follower.ShakeAmount = 0f;
            follower.ShakePeriod = 0f;
        }
    }

    public override void SpawnPlayer(PlayerControl player, int numPlayers, bool initialSpawn)
    {
        if (initialSpawn)
        {
            base.SpawnPlayer(player, numPlayers, initialSpawn);
            return;
        }

        player.SnapTo(MeetingSpot(player.PlayerId, numPlayers));
    }

    /// <summary>The first half of the ids stand in a row from the first centre, the rest from the second.</summary>
    public Vector2 MeetingSpot(byte playerId, int numPlayers)
    {
        var half = numPlayers / 2;
        var r = playerId % 15;
        return r < half
            ? MeetingSpawnCenter + new Vector2(RowSpacing * r, 0f)
            : MeetingSpawnCenter2 + new Vector2(RowSpacing * (r - half), 0f);
    }
}
