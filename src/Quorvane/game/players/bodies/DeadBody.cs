using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Quorvane.Core.Util;

namespace Quorvane.Game.Players.Bodies;

/// <summary>The body a kill leaves where the victim stood, until the next meeting starts; any living player in sight may report it.</summary>
public sealed class DeadBody : Behaviour
{
    public const string BodyTag = "DeadBody";

    /// <summary>Set once this client reported the body, so a second press sends nothing.</summary>
    public bool Reported { get; set; }

    /// <summary>The victim's player id.</summary>
    public byte ParentId { get; set; }

    public ColliderComponent? MyCollider { get; set; }

    public SpriteRenderer? BloodSplatter { get; set; }

    public SpriteRenderer? BodyRenderer { get; set; }

    /// <summary>The point reports measure to: the collider's offset in the body's world space.</summary>
    public Vector2 TruePosition
    {
        get
        {
            var offset = MyCollider?.Offset ?? Vector2.Zero;
            var world = Transform.TransformPoint(new Vector3(offset, 0f));
            return new Vector2(world.X, world.Y);
        }
    }

    /// <summary>Reports the body from the local player when it is in reach and in sight.</summary>
    public void OnClick()
    {
        if (Reported || PlayerControl.LocalPlayer is not { } local)
        {
            return;
        }

        var from = local.GetTruePosition();
        var to = TruePosition;
        if (Vector2.Distance(from, to) > local.MaxReportDistance || !local.CanMove
            || PhysicsHelpers.AnythingBetween(from, to, Constants.ShipAndObjectsMask, false))
        {
            return;
        }

        Reported = true;
        local.CmdReportDeadBody(Game.Records.GameData.Instance?.GetPlayerById(ParentId));
    }
}
