using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Net.Game.Records;

namespace Quorvane.Game.Ship.Objects;

/// <summary>A vent with its links to the vents an impostor can move to from it.</summary>
/// <remarks>TODO: entering, moving and the arrows come with the vents work.</remarks>
public sealed class Vent : Behaviour, IUsable
{
    public ImageNames UseIcon => ImageNames.VentButton;

    /// <summary>The share of the impostor's vent cooldown still to run.</summary>
    public float PercentCool { get; set; }
    /// <summary>Unique on the map; it travels as one byte.</summary>
    public int Id { get; set; }

    public SystemTypes Room { get; set; }

    public Vent? Left { get; set; }

    public Vent? Right { get; set; }

    public Vent? Center { get; set; }

    /// <summary>Where a player stands to enter, relative to the vent.</summary>
    public Vector2 Offset { get; set; }

    public float SpreadAmount { get; set; }

    public float SpreadShift { get; set; }

    public SpriteRenderer? Image { get; set; }

    /// <remarks>TODO: entering and leaving come with the vents work.</remarks>
    public void Use()
    {
    }

    public float UsableDistance => 0.6f;

    public void SetOutline(bool on, bool mainTarget) => ConsoleOutline.Set(Image, on, mainTarget, Palette.ImpostorRed);

    /// <remarks>TODO: the vents work decides who may vent; until then nobody is offered a vent.</remarks>
    public float CanUse(GameData.PlayerInfo pc, out bool canUse, out bool couldUse)
    {
        canUse = couldUse = false;
        return float.MaxValue;
    }
}
