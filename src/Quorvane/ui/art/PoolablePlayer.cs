/*
 * Assembles a player figure from separate sprite layers and keeps them in step when its look or
 * facing changes. Create builds the object tree and stores its renderers in the properties, and
 * the other methods work through those properties, so they can also serve a figure that lacks a
 * hat, skin or pet. SetFlipX and SetDeadFlipX mirror the body, hat and pet and differ in where the
 * hat goes. UpdateFromSaveManager dresses the figure from the saved settings.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Drawing.Animation;
using Quorvane.Core.Storage;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;

namespace Quorvane.Ui.Art;

/// <summary>A player figure for screens outside the world (intro, end, meeting, chat, account): body, hands, hat, skin, pet and name.</summary>
public sealed class PoolablePlayer : Behaviour
{
    /// <summary>
    /// The hat's place on a lying figure: X is for an unflipped body and changes sign when flipped,
    /// Y is the same both ways.
    /// </summary>
    public const float DeadHatX = 0.2f;
    public const float DeadHatY = 0.75f;

    public SpriteRenderer? Body { get; set; }

    public List<SpriteRenderer> Hands { get; } = [];

    public HatParent? HatSlot { get; set; }

    public SkinLayer? Skin { get; set; }

    public SpriteRenderer? PetSlot { get; set; }

    public TextRenderer? NameText { get; set; }

    /// <summary>Builds a figure under <paramref name="parent"/>, standing and facing right, in colour 0 with nothing worn.</summary>
    public static PoolablePlayer Create(World world, Transform? parent = null)
    {
        var root = new GameObject(world, "PoolablePlayer");
        if (parent != null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        var figure = root.AddComponent<PoolablePlayer>();
        figure.Body = Child(root.Transform, "Body", Vector3.Zero).AddComponent<SpriteRenderer>();
        PlayerControl.SetPlayerMaterialColors(0, figure.Body);
        PlayerSprites.Show(figure.Body, FigureClips.Instance.Idle.Frames[0]);

        // Tiny Z steps order the layers without visibly moving them, lower being nearer: the hat's
        // back layer at 0.00001 lies behind the body, then come the skin at -0.00001, the hat's
        // front layer at -0.00002 and the pet at -0.00003.
        var skinObject = Child(figure.Body.Transform, "Skin", new Vector3(0f, 0f, -0.00001f));
        figure.Skin = skinObject.AddComponent<SkinLayer>();
        figure.Skin.Layer = skinObject.AddComponent<SpriteRenderer>();
        figure.Skin.Animator = skinObject.AddComponent<SpriteAnimationPlayer>();
        skinObject.AddComponent<PlayerSpriteBaker>().Renderer = figure.Skin.Layer;

        var hat = Child(root.Transform, "HatSlot", new Vector3(-FigureArt.HeadTop.X, FigureArt.HeadTop.Y, 0f));
        figure.HatSlot = hat.AddComponent<HatParent>();
        figure.HatSlot.Parent = figure.Body;
        figure.HatSlot.BackLayer = Child(hat.Transform, "BackLayer", new Vector3(0f, 0f, 0.00001f)).AddComponent<SpriteRenderer>();
        figure.HatSlot.FrontLayer = Child(hat.Transform, "FrontLayer", new Vector3(0f, 0f, -0.00002f)).AddComponent<SpriteRenderer>();

        figure.PetSlot = Child(root.Transform, "PetSlot", new Vector3(0.6f, -0.3f, -0.00003f)).AddComponent<SpriteRenderer>();
        figure.NameText = Child(root.Transform, "NameText", PlayerControl.NamePositionWithoutHat).AddComponent<TextRenderer>();
        // A name is shown as it was typed, so markup characters in it are not read as formatting.
        figure.NameText.RichText = false;
        figure.NameText.Alignment = TextAlignment.Center;
        figure.NameText.FontSize = PlayerTemplate.NameFontSize;
        return figure;
    }

    /// <summary>The skin, facing as the body does.</summary>
    public void SetSkin(uint skinId)
    {
        if (Skin == null || Body == null)
        {
            return;
        }

        // The body's facing is read at this moment, so flip the body before setting the skin.
        Skin.SetSkin(skinId, Body.FlipX);
        Skin.Flipped = Body.FlipX;
    }

    public void SetFlipX(bool flipped)
    {
        if (Body != null)
        {
            Body.FlipX = flipped;
        }

        if (HatSlot != null)
        {
            HatSlot.FlipX = flipped;
            var local = HatSlot.Transform.LocalPosition;
            // Taking the absolute value first makes repeated calls harmless: the side depends only
            // on the flag, not on where the hat was. Y and Z stay as they are.
            HatSlot.Transform.LocalPosition = local with { X = flipped ? MathF.Abs(local.X) : -MathF.Abs(local.X) };
        }

        FlipPet(flipped);
    }

    /// <summary>The lying figure of a dead player: the hat goes to where the body's remains are.</summary>
    public void SetDeadFlipX(bool flipped)
    {
        if (Body != null)
        {
            Body.FlipX = flipped;
        }

        if (HatSlot != null)
        {
            HatSlot.FlipX = flipped;
            var local = HatSlot.Transform.LocalPosition;
            // The hat gets a fixed place here, whatever its X and Y were, and only Z is kept so
            // that the layer order holds.
            HatSlot.Transform.LocalPosition = new Vector3(flipped ? -DeadHatX : DeadHatX, DeadHatY, local.Z);
        }

        FlipPet(flipped);
    }

    /// <summary>Shows the locally saved look.</summary>
    public void UpdateFromSaveManager()
    {
        // Read once, so the body, the pet and the hat are given the same colour.
        var color = SaveManager.BodyColor;
        PlayerControl.SetPlayerMaterialColors(color, Body);
        SetSkin(SaveManager.LastSkin);
        if (PetSlot != null)
        {
            PlayerControl.SetPetImage(SaveManager.LastPet, color, PetSlot);
        }

        HatSlot?.SetHat(SaveManager.LastHat, color);
    }

    private static GameObject Child(Transform parent, string name, Vector3 local)
    {
        // The child joins its parent's world and is attached before it is placed, so the position
        // counts from the parent.
        var child = new GameObject(parent.World, name);
        child.Transform.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalPosition = local;
        return child;
    }

    private void FlipPet(bool flipped)
    {
        if (PetSlot == null)
        {
            return;
        }

        PetSlot.FlipX = flipped;
        var local = PetSlot.Transform.LocalPosition;
        // The pet changes sides with the facing, from 0.6 to -0.6 when flipped, which is the
        // opposite sign to the standing hat's.
        PetSlot.Transform.LocalPosition = local with { X = flipped ? -MathF.Abs(local.X) : MathF.Abs(local.X) };
    }
}
