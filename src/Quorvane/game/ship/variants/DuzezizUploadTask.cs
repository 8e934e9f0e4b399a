using Engine.Core;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Game.Ship.Variants;

/// <summary>The airship's data transfer: after the download it points an arrow at every upload console and shows "Outside".</summary>
public sealed class DuzezizUploadTask : UploadDataTask
{
    /// <summary>One arrow per possible second-step console.</summary>
    public List<GameObject> Arrows { get; } = [];

    /// <summary>Where each of <see cref="Arrows"/> points.</summary>
    public List<System.Numerics.Vector3> ArrowTargets { get; } = [];

    protected override SystemTypes SecondRoom => SystemTypes.Outside;

    public override void UpdateArrow()
    {
        if (TaskStep == 0 || IsComplete || !IsOwnedLocally())
        {
            SetArrows(false);
            return;
        }

        if (PlayerHasTaskOfType<IHudOverrideTask>(PlayerControl.LocalPlayer))
        {
            ArrowSuspended = true;
        }
        else
        {
            SetArrows(true);
        }

        var positions = FindValidConsolesPositions();
        ArrowTargets.Clear();
        for (var i = 0; i < Math.Min(positions.Count, Arrows.Count); i++)
        {
            ArrowTargets.Add(new System.Numerics.Vector3(positions[i], 0f));
        }

        LocationDirty = true;
    }

    // This transfer has no task timer: only the arrows follow the comms sabotage.
    public override void HandleFixedStep(float deltaTime)
    {
        var held = PlayerHasTaskOfType<IHudOverrideTask>(PlayerControl.LocalPlayer);
        if (Arrows.Count > 0 && Arrows[0].ActiveSelf && held)
        {
            ArrowSuspended = true;
            SetArrows(false);
        }
        else if (ArrowSuspended && !held)
        {
            ArrowSuspended = false;
            SetArrows(true);
        }
    }

    private void SetArrows(bool active)
    {
        foreach (var arrow in Arrows)
        {
            arrow.SetActive(active);
        }
    }
}
