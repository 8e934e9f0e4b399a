using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Integrations.GameCore;

/// <summary>The console account picker; no behaviour on this build.</summary>
public sealed class AccountPicker : Behaviour
{
    public TextRenderer? Text { get; set; }

    public ActionMapGlyphDisplay? Action { get; set; }
}
