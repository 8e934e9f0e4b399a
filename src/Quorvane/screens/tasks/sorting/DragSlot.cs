using System.Numerics;
using Engine.Core;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Sorting;

/// <summary>A rack hook: where its item hangs (its position plus <see cref="Offset"/>) and the item once hung.</summary>
public sealed class DragSlot : Behaviour
{
    public Vector3 Offset { get; set; }

    public PointerArea? Occupant { get; set; }

    public Vector3 TargetPosition => Transform.Position + Offset;
}
