using System.Numerics;
using Engine.Core;

namespace Quorvane.Game.Ship.Objects;

/// <summary>The medical scanner pad; a scanned player stands at its position plus <see cref="Offset"/>.</summary>
/// <remarks>TODO: the scan queue comes with the security work.</remarks>
public sealed class MedScannerBehaviour : Behaviour
{
    public Vector2 Offset { get; set; }
}
