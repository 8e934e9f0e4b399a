using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players.Figure;

namespace Quorvane.Game.Players.Cosmetics;

/// <summary>
/// Draws a hat in two layers, one behind the body and one in front, and turns it with the body it sits on. The
/// climb and floor pictures stand alone on the front layer and are never turned.
/// </summary>
public sealed class HatParent : Behaviour
{
    public const string MaskLayerProperty = "_MaskLayer";

    public SpriteRenderer? BackLayer { get; set; }

    public SpriteRenderer? FrontLayer { get; set; }

    /// <summary>The body sprite whose facing the hat follows.</summary>
    public SpriteRenderer? Parent { get; set; }

    /// <summary>Keeps the hat on a node of the body's clip, when the figure has one.</summary>
    public AnimationNodeFollower? NodeFollower { get; set; }

    public HatBehaviour? Hat { get; set; }

    /// <summary>The material both layers share, set with the idle pictures.</summary>
    public HatMaterial? Material { get; private set; }

    /// <summary>The tint of both layers (fades).</summary>
    public Color Color
    {
        set
        {
            if (BackLayer != null)
            {
                BackLayer.Color = value;
            }

            if (FrontLayer != null)
            {
                FrontLayer.Color = value;
            }
        }
    }

    public bool FlipX
    {
        set
        {
            if (BackLayer != null)
            {
                BackLayer.FlipX = value;
            }

            if (FrontLayer != null)
            {
                FrontLayer.FlipX = value;
            }
        }
    }

    /// <summary>Without the catalogue nothing changes.</summary>
    public void SetHat(uint hatId, int color)
    {
        if (!HatManager.InstanceExists)
        {
            return;
        }

        Hat = HatManager.Instance.GetHatById(hatId);
        SetIdleAnim();
        SetColor(color);
    }

    public void SetHat(HatBehaviour hat, int color)
    {
        Hat = hat;
        SetIdleAnim();
        SetColor(color);
    }

    public void SetHat(int color)
    {
        SetIdleAnim();
        SetColor(color);
    }

    public void SetIdleAnim()
    {
        if (Hat == null || BackLayer == null || FrontLayer == null)
        {
            return;
        }

        Material = Hat.AltShader ?? (HatManager.InstanceExists ? HatManager.Instance.DefaultHatShader : null);
        if (NodeFollower != null)
        {
            NodeFollower.NodeId = Hat.NoBounce ? 1 : 0;
        }

        if (Hat.InFront)
        {
            BackLayer.Visible = false;
            FrontLayer.Visible = true;
            PlayerSprites.Show(FrontLayer, Hat.MainImage);
        }
        else if (Hat.BackImage != null)
        {
            BackLayer.Visible = true;
            FrontLayer.Visible = true;
            PlayerSprites.Show(BackLayer, Hat.BackImage);
            PlayerSprites.Show(FrontLayer, Hat.MainImage);
        }
        else
        {
            BackLayer.Visible = true;
            PlayerSprites.Show(BackLayer, Hat.MainImage);
            FrontLayer.Visible = false;
            FrontLayer.Sprite = null;
        }
    }

    public void SetFloorAnim() => ShowAlone(Hat?.FloorImage);

    public void SetClimbAnim() => ShowAlone(Hat?.ClimbImage);

    public void SetColor(int color)
    {
        PlayerMaterial.SetColors(color, BackLayer);
        PlayerMaterial.SetColors(color, FrontLayer);
    }

    public void SetMaskLayer(int layer)
    {
        BackLayer?.Properties.SetInt(MaskLayerProperty, layer);
        FrontLayer?.Properties.SetInt(MaskLayerProperty, layer);
    }

    /// <summary>Turns the hat with the body; runs after the frame's animation. Allocates nothing.</summary>
    public void UpdateFacing()
    {
        if (Parent == null || Hat == null || BackLayer == null || FrontLayer == null)
        {
            return;
        }

        var front = PlayerSprites.ArtOf(FrontLayer);
        if (front != null && (ReferenceEquals(front, Hat.ClimbImage) || ReferenceEquals(front, Hat.FloorImage)))
        {
            return;
        }

        var left = Parent.FlipX;
        if ((Hat.InFront || Hat.BackImage != null) && Hat.LeftMainImage != null)
        {
            ShowIfChanged(FrontLayer, left ? Hat.LeftMainImage : Hat.MainImage);
        }

        if (Hat.BackImage != null && Hat.LeftBackImage != null)
        {
            ShowIfChanged(BackLayer, left ? Hat.LeftBackImage : Hat.BackImage);
        }
        else if (Hat.BackImage == null && !Hat.InFront && Hat.LeftMainImage != null)
        {
            ShowIfChanged(BackLayer, left ? Hat.LeftMainImage : Hat.MainImage);
        }

        FrontLayer.FlipX = left;
        BackLayer.FlipX = left;
    }

    protected override void LateUpdate() => UpdateFacing();

    private static void ShowIfChanged(SpriteRenderer layer, ProceduralSprite? art)
    {
        if (!ReferenceEquals(PlayerSprites.ArtOf(layer), art))
        {
            PlayerSprites.Show(layer, art);
        }
    }

    private void ShowAlone(ProceduralSprite? picture)
    {
        if (BackLayer == null || FrontLayer == null)
        {
            return;
        }

        BackLayer.Visible = false;
        FrontLayer.Visible = true;
        PlayerSprites.Show(FrontLayer, picture);
    }
}
