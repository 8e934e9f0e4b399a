/*
 * Awake subscribes the hover handlers to one clickable on the same object, and they paint
 * OverColor or OutColor onto whichever of the three targets are set. The methods that change the
 * colours also repaint at once, so the new out colour shows without waiting for a pointer event.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Color = Engine.Drawing.Color;

namespace Quorvane.Ui.Widgets;

/// <summary>Hover feedback that recolours a picture, a text and a mesh of a button, slider or clickable.</summary>
public sealed class ButtonRolloverHandler : Behaviour
{
    public const string MeshColorProperty = "_Color";

    public static readonly Color DisabledColor = new(0.5f, 0.5f, 0.5f, 1f);

    public Renderer? Target { get; set; }

    public TextRenderer? TargetText { get; set; }

    public MeshRenderer? TargetMesh { get; set; }

    public Color OverColor { get; set; } = Color.Green;

    public Color OutColor { get; set; } = Color.White;

    /// <summary>On an object with no clickable, take the out colour from the targets as they were made.</summary>
    public bool UseObjectsOutColor { get; set; }

    public AudioClip? HoverSound { get; set; }

    public void DoMouseOver()
    {
        Paint(OverColor);
        if (HoverSound != null)
        {
            SoundManager.Instance.PlaySound(HoverSound, false, 1f);
        }
    }

    public void DoMouseOut() => Paint(OutColor);

    /// <summary>
    /// Paints even while the pointer is over the object, so the hover colour returns only at the
    /// next mouse-over.
    /// </summary>
    public void ChangeOutColor(Color color)
    {
        OutColor = color;
        DoMouseOut();
    }

    public void SetDisabledColors()
    {
        OutColor = DisabledColor;
        DoMouseOut();
        // With both colours equal, hovering no longer changes the picture, though the hover sound
        // still plays.
        OverColor = DisabledColor;
        if (Target != null)
        {
            Target.Color = DisabledColor;
        }
    }

    public void SetEnabledColors()
    {
        // Sets fixed white and green; colours configured before disabling are not restored.
        OutColor = Color.White;
        DoMouseOut();
        OverColor = Color.Green;
        if (Target != null)
        {
            Target.Color = Color.White;
        }
    }

    protected override void Awake()
    {
        // The first one found wins, in this order, and the others are not subscribed.
        UiElement? source = GetComponent<PassiveButton>();
        source ??= GetComponent<ButtonBehavior>();
        source ??= GetComponent<SlideBar>();
        if (source != null)
        {
            source.OnMouseOver += DoMouseOver;
            source.OnMouseOut += DoMouseOut;
            return;
        }

        // Reached only without a clickable. Later targets override earlier ones: the mesh's colour
        // beats the text's, which beats Target's.
        if (UseObjectsOutColor)
        {
            if (Target != null)
            {
                OutColor = Target.Color;
            }

            if (TargetText != null)
            {
                OutColor = TargetText.Color;
            }

            if (TargetMesh != null)
            {
                OutColor = TargetMesh.Properties.GetColor(MeshColorProperty, TargetMesh.Color);
            }
        }
    }

    private void Paint(Color color)
    {
        if (Target != null)
        {
            Target.Color = color;
        }

        if (TargetText != null)
        {
            TargetText.Color = color;
        }

        // The mesh is coloured through its property, not its Color, matching where Awake reads it.
        TargetMesh?.Properties.SetColor(MeshColorProperty, color);
    }
}
