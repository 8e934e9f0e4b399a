/*
 * Shows, hides and tints an icon's image and label together, skipping whichever is null.
 * UseButtonManager hides the entry it showed before and shows the next one, passing a cooldown
 * value when there is a target.
 */
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Drawing;
using Quorvane.Core.Localisation;

namespace Quorvane.Ui.Hud;

/// <summary>One icon the use button can show, with its label; the manager finds it by <see cref="ImageName"/>.</summary>
public sealed class UseButton : Behaviour
{
    public ImageNames ImageName { get; set; }

    public SpriteRenderer? Graphic { get; set; }

    public TextRenderer? Text { get; set; }

    public void Show()
    {
        if (Graphic != null)
        {
            Graphic.Visible = true;
            CooldownHelpers.SetCooldownNormalizedUvs(Graphic);
        }

        if (Text != null)
        {
            Text.Visible = true;
        }
    }

    /// <summary>
    /// The plain Show runs first, so the UVs are set up before the cooldown value is written.
    /// </summary>
    public void Show(float percentCool)
    {
        Show();
        Graphic?.Properties.SetFloat(CooldownHelpers.PercentProperty, percentCool);
    }

    /// <summary>
    /// Only visibility changes. A tint from SetColor stays, so the manager sets the colour again
    /// when it reuses a dimmed icon.
    /// </summary>
    public void Hide()
    {
        if (Graphic != null)
        {
            Graphic.Visible = false;
        }

        if (Text != null)
        {
            Text.Visible = false;
        }
    }

    /// <summary>Tints the image and the label alike.</summary>
    public void SetColor(Color color)
    {
        if (Graphic != null)
        {
            Graphic.Color = color;
        }

        if (Text != null)
        {
            Text.Color = color;
        }
    }
}
