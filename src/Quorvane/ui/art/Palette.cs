using Engine.Drawing;

namespace Quorvane.Ui.Art;

/// <summary>The interface colours shared by menus, the HUD and the screens.</summary>
/// <remarks>TODO: the customisation issue adds the player colours and their names.</remarks>
public static class Palette
{
    public static readonly Color EnabledColor = new(1f, 1f, 1f, 1f);
    public static readonly Color DisabledClear = new(1f, 1f, 1f, 0.3f);
    public static readonly Color DisabledGrey = new(0.3f, 0.3f, 0.3f, 1f);
    public static readonly Color ClearWhite = new(1f, 1f, 1f, 0f);
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color CrewmateBlue = Color.FromBytes(140, 255, 255, 255);
    public static readonly Color ImpostorRed = Color.FromBytes(255, 25, 25, 255);
}
