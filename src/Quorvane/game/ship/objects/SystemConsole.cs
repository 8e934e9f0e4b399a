using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps;

namespace Quorvane.Game.Ship.Objects;

/// <summary>A console that opens a ship screen (emergency button, cameras, admin, vitals, ...).</summary>
/// <remarks>TODO: use and the screen it opens come with the console work.</remarks>
public sealed class SystemConsole : Behaviour
{
    public SystemConsoleKind Kind { get; set; }

    public SystemTypes Room { get; set; }

    public float UsableDistance { get; set; } = 1f;

    public bool FreeplayOnly { get; set; }

    public bool OnlyFromBelow { get; set; }

    public SpriteRenderer? Image { get; set; }
}
