/*
 * Places a usable object in the lobby that opens the customisation menu. Create assembles it from
 * a sprite, this behaviour and a trigger circle, and hands the sprite to Outline so that
 * SetOutline has something to draw on. CanUse decides from the player's ability to move and the
 * distance, and Use runs the same test on the local player before it halts them and calls
 * MenuBlueprint.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Quorvane.Core.Localisation;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Objects.Consoles;
using Quorvane.Game.Records;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.Customisation;

/// <summary>The lobby's laptop on a stand: using it stops the player and opens the customisation menu.</summary>
public sealed class OptionsConsole : Behaviour, IUsable
{
    public const string ObjectName = "OptionsConsole";

    /// <summary>
    /// These three colours must stay above Art: static initialisers run in textual order, and Art
    /// reads them while it is built, so below it they would still hold their default value.
    /// </summary>
    private static readonly Color Stand = Color.FromBytes(0x5A, 0x60, 0x6E);
    private static readonly Color Case = Color.FromBytes(0x2C, 0x30, 0x3A);
    private static readonly Color Screen = Color.FromBytes(0x56, 0xC8, 0xF0);

    /// <summary>Makes the customisation menu under the main camera; the menu's own art by default.</summary>
    public Func<Transform?, CustomPlayerMenu> MenuBlueprint { get; set; } = CustomPlayerMenuArt.Build;

    /// <summary>The picture whose properties draw the highlight.</summary>
    public SpriteRenderer? Outline { get; set; }

    public float UsableDistance => 1f;

    public float PercentCool => 0f;

    public ImageNames UseIcon => ImageNames.OptionsButton;

    public Vector2 Position2D => new(Transform.Position.X, Transform.Position.Y);

    /// <summary>Builds the laptop at <paramref name="position"/>: the stand, the open lid and the glowing screen.</summary>
    public static OptionsConsole Create(Vector2 position)
    {
        var root = new GameObject(ObjectName);
        // Depth is a thousandth of the height, so y = 2 gives z = 0.002.
        root.Transform.Position = new Vector3(position, position.Y / 1000f);
        var image = root.AddComponent<SpriteRenderer>();
        image.Sprite = Art;
        var console = root.AddComponent<OptionsConsole>();
        console.Outline = image;
        var trigger = root.AddComponent<CircleCollider2D>();
        trigger.Radius = 0.3f;
        trigger.IsTrigger = true;
        return console;
    }

    /// <summary>The laptop's picture, drawn in code.</summary>
    public static readonly ProceduralSprite Art = new(
        "options laptop",
        new Vector2(0.8f, 0.9f),
        [
            Shape.Rectangle(new Vector2(0.4f, 0.12f), new Vector2(0.5f, 0.08f), Stand),
            Shape.Rectangle(new Vector2(0.4f, 0.3f), new Vector2(0.08f, 0.3f), Stand),
            Shape.Polygon([new(0.08f, 0.44f), new(0.72f, 0.44f), new(0.78f, 0.5f), new(0.02f, 0.5f)], Case),
            Shape.Rectangle(new Vector2(0.4f, 0.7f), new Vector2(0.6f, 0.38f), Case),
            Shape.Rectangle(new Vector2(0.4f, 0.7f), new Vector2(0.5f, 0.3f), Screen),
            Shape.Circle(new Vector2(0.3f, 0.74f), 0.05f, Color.White),
            Shape.Rectangle(new Vector2(0.48f, 0.64f), new Vector2(0.14f, 0.04f), Color.White),
        ]);

    public void SetOutline(bool on, bool mainTarget) => ConsoleOutline.Set(Outline, on, mainTarget, ConsoleOutline.OtherColor);

    /// <summary>
    /// couldUse tells only that the player has an object able to move; canUse also needs the
    /// distance to be at most UsableDistance. A movable player 1.4 units away gets couldUse true,
    /// canUse false and the result 1.4, while one who cannot move gets float.MaxValue, so the
    /// console never looks near to them.
    /// </summary>
    public float CanUse(GameData.PlayerInfo pc, out bool canUse, out bool couldUse)
    {
        couldUse = canUse = pc.Object is { CanMove: true };
        if (!canUse)
        {
            return float.MaxValue;
        }

        var distance = Vector2.Distance(pc.Object!.GetTruePosition(), Position2D);
        canUse = distance <= UsableDistance;
        return distance;
    }

    public void Use()
    {
        if (PlayerControl.LocalPlayer is not { Data: { } data } local)
        {
            return;
        }

        CanUse(data, out var canUse, out _);
        if (!canUse)
        {
            return;
        }

        local.Halt();
        // Without a main camera the blueprint receives a null parent, which its signature allows.
        MenuBlueprint(Camera.Main?.Transform);
    }
}
