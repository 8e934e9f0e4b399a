using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps;

namespace Quorvane.Game.Ship.Objects;

/// <summary>A console that opens a ship screen (emergency button, cameras, admin, vitals, ...).</summary>
/// <remarks>TODO: use and the screen it opens come with the console work.</remarks>
public sealed class SystemConsole : Behaviour, IUsable
{
    /// <summary>The use button's icon; by kind unless the map sets its own.</summary>
    public ImageNames? Icon { get; set; }

    public ImageNames UseIcon => Icon ?? Kind switch
    {
        SystemConsoleKind.Cameras => ImageNames.CamsButton,
        SystemConsoleKind.Vitals => ImageNames.VitalsButton,
        SystemConsoleKind.DoorLog => ImageNames.DoorLogsButton,
        _ => ImageNames.UseButton,
    };

    public float PercentCool => 0f;
    public SystemConsoleKind Kind { get; set; }

    public SystemTypes Room { get; set; }

    public float UsableDistance { get; set; } = 1f;

    public bool FreeplayOnly { get; set; }

    public bool OnlyFromBelow { get; set; }

    public SpriteRenderer? Image { get; set; }

    /// <remarks>TODO: the console work opens the console's screen here.</remarks>
    public void Use()
    {
    }
}
