using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Input.Gamepad;

/// <summary>
/// Shows the glyph of the gamepad element an action is bound to while the gamepad is the input source, and hides
/// itself on any other source.
/// </summary>
public sealed class ActionMapGlyphDisplay : Behaviour
{
    private Action? _onSourceChanged;

    public int ActionToDisplayMappedGlyphFor { get; set; }

    public SpriteRenderer? Sr { get; private set; }

    public void UpdateGlyphDisplay()
    {
        if (ActiveInputManager.CurrentControlType != ActiveInputManager.InputType.Joystick)
        {
            Sr?.GameObject.SetActive(false);
            return;
        }

        if (Sr == null)
        {
            return;
        }

        Sr.GameObject.SetActive(true);
        var glyph = GlyphCollection.FindGlyph(ActionToDisplayMappedGlyphFor, out var error);
        if (error == GlyphCollection.ErrorCode.NoController)
        {
            Sr.GameObject.SetActive(false);
            return;
        }

        Sr.Sprite = glyph;
    }

    protected override void Awake()
    {
        base.Awake();
        Sr = GetComponent<SpriteRenderer>();
        UpdateGlyphDisplay();
        _onSourceChanged = UpdateGlyphDisplay;
        ActiveInputManager.CurrentInputSourceChanged += _onSourceChanged;
    }

    protected override void OnDestroy()
    {
        ActiveInputManager.CurrentInputSourceChanged -= _onSourceChanged;
        base.OnDestroy();
    }
}
