/*
 * Builds one player's panel and switches it between its living, dead and disconnected looks.
 * Create assembles the mask, background, figure and trace, SetPlayer ties them to a record, and
 * then one of the three state setters is called. A new panel already has the living background and
 * both flags false, so SetAlive only has to draw the trace. VitalsMinigame reads IsDead and
 * IsDiscon every frame to decide whether a panel still has to change.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Records;
using Quorvane.Ui.Art;

namespace Quorvane.Screens.Tasks.Vitals;

/// <summary>One player's row on the vitals screen: the figure, clipped to the panel, and its heart monitor.</summary>
public sealed class VitalsPanel : Behaviour
{
    public static readonly Vector2 Size = new(1.85f, 0.58f);

    public static readonly Color AliveColor = new(0.10f, 0.24f, 0.17f);

    public static readonly Color DeadColor = new(0.30f, 0.08f, 0.08f);

    public static readonly Color DisconColor = new(0.42f, 0.42f, 0.47f);

    /// <summary>
    /// Static fields are initialised in the order they are written, and BackgroundSprite reads
    /// Size, so Size and the colours must stay above the three sprites.
    /// </summary>
    public static readonly ProceduralSprite VitalBgAlive = BackgroundSprite("VitalBgAlive", AliveColor);

    public static readonly ProceduralSprite VitalBgDead = BackgroundSprite("VitalBgDead", DeadColor);

    public static readonly ProceduralSprite VitalBgDiscon = BackgroundSprite("VitalBgDiscon", DisconColor);

    public GameData.PlayerInfo? PlayerInfo { get; private set; }

    public PoolablePlayer? PlayerIcon { get; set; }

    /// <summary>Clips the figure and the line to the panel.</summary>
    public MaskRenderer? MaskingArea { get; set; }

    public SpriteRenderer? Background { get; set; }

    public VertLineBehaviour? Cardio { get; set; }

    /// <summary>How many beats a living trace draws, the maximum excluded.</summary>
    public IntRange BeatRange { get; set; } = new(3, 6);

    public bool IsDead { get; private set; }

    /// <summary>
    /// Also true for a dead player without a body, since VitalsMinigame uses SetDisconnected for
    /// both. Its Update leaves a panel alone once this is set.
    /// </summary>
    public bool IsDiscon { get; private set; }

    /// <summary>A panel under <paramref name="parent"/> at <paramref name="local"/>.</summary>
    public static VitalsPanel Create(GameObject parent, string name, Vector3 local)
    {
        var root = ScreenKit.Child(parent, name, local);
        var panel = root.AddComponent<VitalsPanel>();
        panel.MaskingArea = root.AddComponent<MaskRenderer>();
        // The rectangle starts at its corner, so half the size is subtracted to centre it: it runs
        // from -0.925 to 0.925 across and from -0.29 to 0.29 up.
        panel.MaskingArea.Area = new Rect(-Size.X / 2f, -Size.Y / 2f, Size.X, Size.Y);

        // The positive z puts the background behind the figure and the trace, which both sit at
        // -0.05.
        var background = ScreenKit.Child(root, "Background", new Vector3(0f, 0f, 0.05f));
        panel.Background = background.AddComponent<SpriteRenderer>();
        panel.Background.Sprite = VitalBgAlive;

        var figure = PoolablePlayer.Create(parent.World, root.Transform);
        figure.Transform.LocalPosition = new Vector3(-0.62f, -0.12f, -0.05f);
        figure.Transform.LocalScale = new Vector3(0.42f, 0.42f, 1f);
        figure.NameText?.GameObject.SetActive(false);
        figure.PetSlot?.GameObject.SetActive(false);
        panel.PlayerIcon = figure;

        var line = ScreenKit.Child(root, "Cardio", new Vector3(0.28f, 0f, -0.05f));
        // The trace runs along its own y axis, so a quarter turn lays it across the panel and
        // makes its sideways beats point up and down.
        line.Transform.LocalRotation = -90f;
        panel.Cardio = line.AddComponent<VertLineBehaviour>();
        panel.Cardio.Height = new FloatRange(-0.58f, 0.58f);
        // A beat reaches 0.2 either way, which stays inside the panel's half height of 0.29.
        panel.Cardio.Width = new FloatRange(-0.2f, 0.2f);
        return panel;
    }

    /// <summary>Shows <paramref name="record"/>'s figure, clipped by a mask layer of its own (<paramref name="index"/> + 2).</summary>
    public void SetPlayer(int index, GameData.PlayerInfo record)
    {
        PlayerInfo = record;
        // The mask and the figure's parts must all carry the same number, and it must differ
        // between panels, so that a figure is clipped by its own panel only. Panel 0 uses layer 2,
        // panel 1 layer 3.
        var layer = index + 2;
        MaskingArea?.Properties.SetInt(HatParent.MaskLayerProperty, layer);
        if (PlayerIcon is not { } figure)
        {
            return;
        }

        figure.Body?.Properties.SetInt(HatParent.MaskLayerProperty, layer);
        figure.Skin?.Layer?.Properties.SetInt(HatParent.MaskLayerProperty, layer);
        figure.HatSlot?.SetMaskLayer(layer);
        figure.SetFlipX(false);
        // A negative colour id falls back to colour 0.
        var color = Math.Max(0, record.ColorId);
        PlayerControl.SetPlayerMaterialColors(color, figure.Body);
        figure.HatSlot?.SetHat(record.HatId, color);
        figure.SetSkin(record.SkinId);
    }

    public void SetDisconnected()
    {
        // The two flags exclude each other, so each setter writes both.
        IsDead = false;
        IsDiscon = true;
        if (Background != null)
        {
            Background.Sprite = VitalBgDiscon;
        }

        // Neither SetDead nor SetAlive turns the trace back on.
        Cardio?.GameObject.SetActive(false);
    }

    public void SetDead()
    {
        IsDead = true;
        IsDiscon = false;
        if (Background != null)
        {
            Background.Sprite = VitalBgDead;
        }

        Cardio?.SetDead();
    }

    /// <summary>
    /// Draws a random living trace and touches neither the background nor the flags, so it suits a
    /// panel fresh from Create.
    /// </summary>
    public void SetAlive()
    {
        if (Cardio == null)
        {
            return;
        }

        // Offset and Beats are read by Cardio.SetAlive, so they are set first. With 128 points, 4
        // beats and a padding of 5, a beat starts every 32 points and is 128 / 9 = 14 points long.
        // The random offset keeps neighbouring panels from beating in step.
        Cardio.Offset = IntRange.Next(0, 64);
        Cardio.Beats = BeatRange.Next();
        Cardio.SetAlive();
    }

    /// <summary>
    /// The shapes are laid out from the sprite's corner, so a rectangle centred on Size / 2 covers
    /// it exactly. The dark outline comes second in order to lie over the fill.
    /// </summary>
    private static ProceduralSprite BackgroundSprite(string name, Color fill) => new(name, Size,
    [
        Shape.Rectangle(Size / 2f, Size, fill),
        Shape.Rectangle(Size / 2f, Size, new Color(0.05f, 0.06f, 0.07f), filled: false, thickness: 0.04f),
    ]);
}
