using System.Collections;
using Engine.Core;
using Quorvane.Game.Records;

namespace Quorvane.Ui.Cutins;

/// <summary>A cut-in the HUD's <see cref="KillOverlay"/> shows on its own, start to end, one after the other.</summary>
public abstract class OverlayAnimation : Behaviour
{
    /// <summary>The beat of a kill's opening: two frames of a 24 frames-per-second cartoon.</summary>
    public const float TwoFramesDelay = 1f / 12f;

    /// <summary>Dresses a meeting splash for the player who called it; kill cut-ins are dressed by their own call.</summary>
    public virtual void Initialize(GameData.PlayerInfo? playerInfo)
    {
    }

    /// <summary>Shows the animation from start to end; the overlay destroys the object afterwards.</summary>
    public abstract IEnumerator CoShow(KillOverlay parent);
}
