using System.Numerics;
using Engine.Core;

namespace Quorvane.Game.Ship.Objects.Consoles;

/// <summary>The medical scanner pad; a scanned player stands at its position plus <see cref="Offset"/>.</summary>
public sealed class MedScannerBehaviour : Behaviour
{
    public Vector2 Offset { get; set; }

    /// <summary>Where a scanned player stands.</summary>
    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y) + Offset;
        }
    }
}
