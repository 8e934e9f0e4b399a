using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Storage;

namespace Quorvane.Frontend.Customisation;

/// <summary>Shows the saved player name on its object's text.</summary>
public sealed class SetNameText : Behaviour
{
    protected override void Start()
    {
        base.Start();
        if (GetComponent<TextRenderer>() is { } text)
        {
            text.Text = SaveManager.PlayerName;
        }
    }
}
