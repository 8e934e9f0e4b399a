using Quorvane.Core.Platform;
using VornNet;

namespace Quorvane.Game.Players;

public sealed partial class PlayerControl
{
    /// <summary>The platform icon on the player's name label; none until the label exists.</summary>
    public PlatformIdentifierIcon? PlatformIcon { get; set; }

    /// <summary>Hides the name label's platform icon once the owning participant has reported a platform.</summary>
    public void UpdatePlatformIcon()
    {
        var owner = VornNetClient.Instance?.GetClient(OwnerId);
        if (owner != null && owner.PlatformId != -1 && PlatformIcon != null && PlatformIcon.Sr != null)
        {
            PlatformIcon.Sr.Visible = false;
        }
    }
}
