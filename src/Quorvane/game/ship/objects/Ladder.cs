using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Records;
using Quorvane.Game.Ship.Objects.Consoles;

namespace Quorvane.Game.Ship.Objects;

/// <summary>One end of a ladder: using it climbs to the other end.</summary>
public sealed class Ladder : Behaviour, IUsable
{
    public const float Reach = 0.5f;

    /// <summary>Unique on the map; it travels as one byte.</summary>
    public byte Id { get; set; }

    /// <summary>The upper end: a climb from here goes down, at twice the speed.</summary>
    public bool IsTop { get; set; }

    /// <summary>The other end of the same ladder.</summary>
    public Ladder? Destination { get; set; }

    /// <summary>Loops under the local climber's hands.</summary>
    public AudioClip? UseSound { get; set; } = MapPieceSounds.LadderClimb;

    public SpriteRenderer? Image { get; set; }

    public float UsableDistance => Reach;

    public float PercentCool => 0f;

    public ImageNames UseIcon => ImageNames.UseButton;

    public Vector2 Position2D => new(Transform.Position.X, Transform.Position.Y);

    public float CanUse(GameData.PlayerInfo pc, out bool canUse, out bool couldUse)
    {
        canUse = couldUse = false;
        if (pc.IsDead || pc.Object is not { } player)
        {
            return float.MaxValue;
        }

        canUse = couldUse = player.CanMove;
        if (!canUse)
        {
            return float.MaxValue;
        }

        var from = player.GetTruePosition();
        var distance = Vector2.Distance(from, Position2D);
        canUse = distance <= Reach && !PhysicsHelpers.AnythingBetween(from, Position2D, Constants.ShipOnlyMask, false);
        return distance;
    }

    public void SetOutline(bool on, bool mainTarget) => ConsoleOutline.Set(Image, on, mainTarget, ConsoleOutline.OtherColor);

    public void Use()
    {
        if (PlayerControl.LocalPlayer is not { Data: { } data } local)
        {
            return;
        }

        CanUse(data, out var canUse, out _);
        if (canUse)
        {
            local.MyPhysics?.RpcClimbLadder(this);
        }
    }
}
