using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;

namespace Quorvane.Core.Localisation;

/// <summary>One row of the language menu: the language's name, pressed with the mouse inside its hit area.</summary>
public sealed class LanguageButton : Behaviour
{
    public TextRenderer? Title { get; set; }

    public TranslatedImageSet? Language { get; set; }

    /// <summary>The pressable area in world units, centred on the row's position.</summary>
    public Vector2 HitSize { get; set; } = new(3f, 0.45f);

    /// <summary>When set, only presses inside this world area count (the part of the list on show).</summary>
    public Rect? ClickArea { get; set; }

    /// <summary>Raised when the row is pressed.</summary>
    public Action? OnClick { get; set; }

    /// <summary>Whether a press at <paramref name="worldPoint"/> lands on this row.</summary>
    public bool Contains(Vector2 worldPoint)
    {
        if (ClickArea is { } area && !area.Contains(worldPoint))
        {
            return false;
        }

        var position = Transform.Position;
        return Rect.FromCenter(new Vector2(position.X, position.Y), HitSize).Contains(worldPoint);
    }

    protected override void Update()
    {
        if (OnClick == null || !World.Input.WasMousePressed(MouseButton.Left))
        {
            return;
        }

        var camera = Camera.Main;
        if (camera != null && Contains(camera.ScreenToWorldPoint(World.Input.MousePosition)))
        {
            OnClick();
        }
    }
}
