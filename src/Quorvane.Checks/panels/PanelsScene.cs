/*
 * Builds one screen of separate interface pieces in front of a fixed orthographic camera. Build
 * makes the camera, then calls one Add method per piece; each creates its own root object from the
 * public positions, sizes and colours, so code that examines the picture can use the same numbers.
 * The pieces hold no references to each other but share the world's clock, which HalfwayHold stops
 * when the popup reaches half scale. AddGlyph also sets static input state, which is not tied to
 * the scene's objects.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Drawing;
using Quorvane.Frontend.Popups;
using Quorvane.Ui.Art;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Checks.Panels;

/// <summary>
/// A check scene for the interface pieces: a popup held half way through its opening, a horizontal gauge at a
/// quarter, a radial cooldown at half, an element anchored to the top-right corner and the glyph of the confirm
/// action with the gamepad as the source (a stand-in pad where none is plugged in). Each has a colour found
/// nowhere else in the scene, so a screenshot can find it.
/// </summary>
public static class PanelsScene
{
    public const string SceneName = "Panels";
    /// <summary>
    /// Half the height of the view, so y runs from -3 to 3. The gauge reaches x = 4 (centre 2 plus
    /// half of 4), so a window narrower than 4:3 cuts its right end off.
    /// </summary>
    public const float CameraSize = 3f;

    public static readonly Vector2 PopupCentre = new(-2.5f, 0.9f);
    /// <summary>
    /// Size at full scale. Held at half scale, the popup covers about 1.5 by 0.8 units around the
    /// same centre.
    /// </summary>
    public static readonly Vector2 PopupSize = new(3f, 1.6f);
    public const byte PopupRed = 0x1E;
    public const byte PopupGreen = 0xB4;
    public const byte PopupBlue = 0xA0;

    public static readonly Vector2 GaugeCentre = new(2f, 0.9f);
    public static readonly Vector2 GaugeSize = new(4f, 0.4f);
    public const float GaugeValue = 0.25f;
    public const byte FillRed = 0xF5;
    public const byte FillGreen = 0xD0;
    public const byte FillBlue = 0x20;

    public static readonly Vector2 CooldownCentre = new(-2.5f, -1.4f);
    public const float CooldownRadius = 0.7f;
    public const float CooldownPercent = 0.5f;
    /// <summary>
    /// Colour of the shade that the cooldown fill draws, not of the pale button disc under it.
    /// </summary>
    public const byte ShadeRed = 0x28;
    public const byte ShadeGreen = 0x3C;
    public const byte ShadeBlue = 0xFF;

    public static readonly Vector3 CornerDistance = new(0.6f, 0.5f, 0f);
    public const float CornerSize = 0.4f;
    public const byte CornerRed = 0xFF;
    public const byte CornerGreen = 0x70;
    public const byte CornerBlue = 0x10;

    public static readonly Vector2 GlyphCentre = new(2f, -1.4f);
    public const float GlyphScale = 2f;
    public const string StandInPadName = "Xbox 360 Controller";

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Color.FromBytes(0x10, 0x12, 0x1C);
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        AddPopup();
        AddGauge();
        AddCooldown();
        AddCorner();
        AddGlyph();
    }

    private static void AddPopup()
    {
        using (World.Current.BeginBuild())
        {
            var popup = new GameObject("Popup");
            popup.Transform.Position = new Vector3(PopupCentre, 0f);
            var background = popup.AddComponent<ShapeRenderer>();
            background.SetShape(Shape.Rectangle(Vector2.Zero, PopupSize, Color.FromBytes(PopupRed, PopupGreen, PopupBlue)));
            popup.AddComponent<GenericPopup>();
            popup.AddComponent<TransitionOpen>();
            popup.AddComponent<HalfwayHold>();
        }
    }

    private static void AddGauge()
    {
        var bar = new GameObject("Gauge");
        bar.Transform.Position = new Vector3(GaugeCentre, 0f);
        bar.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, GaugeSize, Color.FromBytes(0x3A, 0x3E, 0x52)));

        var maskObject = new GameObject("Mask");
        maskObject.Transform.SetParent(bar.Transform, worldPositionStays: false);
        // Smaller z is nearer the camera at z -10, so the fill lies in front of the bar's dark
        // background.
        maskObject.Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
        var mask = maskObject.AddComponent<MaskRenderer>();
        mask.Area = Rect.FromCenter(Vector2.Zero, GaugeSize);
        // The fill is drawn at the gauge's full size; the mask, driven by the gauge's value, cuts
        // it down to a quarter, 1 of 4 units.
        maskObject.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, GaugeSize, Color.FromBytes(FillRed, FillGreen, FillBlue)));

        var gauge = bar.AddComponent<HorizontalGauge>();
        gauge.Mask = mask;
        gauge.Value = GaugeValue;
    }

    private static void AddCooldown()
    {
        using (World.Current.BeginBuild())
        {
            var button = new GameObject("Cooldown");
            button.Transform.Position = new Vector3(CooldownCentre, 0f);
            var sprite = button.AddComponent<SpriteRenderer>();
            var size = new Vector2(CooldownRadius * 2f);
            // The sprite's shapes are measured from its corner, not its middle, so the disc is
            // centred at size / 2: (0.7, 0.7) in a 1.4 unit square.
            sprite.Sprite = new ProceduralSprite("cooldown button", size, [Shape.Circle(size / 2f, CooldownRadius, Color.FromBytes(0xD8, 0xD8, 0xE0))]);
            CooldownHelpers.SetCooldownNormalizedUvs(sprite);
            sprite.Properties.SetFloat(CooldownHelpers.PercentProperty, CooldownPercent);
            var fill = button.AddComponent<RadialCooldownFill>();
            fill.ShadeColor = Color.FromBytes(ShadeRed, ShadeGreen, ShadeBlue);
        }
    }

    private static void AddCorner()
    {
        using (World.Current.BeginBuild())
        {
            var corner = new GameObject("Corner");
            corner.AddComponent<ShapeRenderer>().SetShape(Shape.Rectangle(Vector2.Zero, new Vector2(CornerSize), Color.FromBytes(CornerRed, CornerGreen, CornerBlue)));
            // No position is set by hand: the anchor places the square. Its half side of 0.2 is
            // less than both distances, 0.6 and 0.5, so it stays whole inside the corner.
            var anchor = corner.AddComponent<AspectPosition>();
            anchor.Alignment = AspectPosition.EdgeAlignments.RightTop;
            anchor.DistanceFromEdge = CornerDistance;
        }
    }

    private static void AddGlyph()
    {
        ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
        InputMapping.StandInController ??= new InputMapping.Controller(0, StandInPadName);
        using (World.Current.BeginBuild())
        {
            var glyph = new GameObject("Confirm glyph");
            glyph.Transform.Position = new Vector3(GlyphCentre, 0f);
            glyph.Transform.LocalScale = new Vector3(GlyphScale, GlyphScale, 1f);
            glyph.AddComponent<SpriteRenderer>();
            glyph.AddComponent<ActionMapGlyphDisplay>().ActionToDisplayMappedGlyphFor = InputConsts.Action.MenuConfirm;
        }
    }

    /// <summary>The glyph's disc colour, as 8-bit red, green and blue.</summary>
    public static (byte R, byte G, byte B) GlyphColour => (
        (byte)MathF.Round(XboxGlyphArt.AGreen.R * 255f), (byte)MathF.Round(XboxGlyphArt.AGreen.G * 255f), (byte)MathF.Round(XboxGlyphArt.AGreen.B * 255f));

    /// <summary>Stops the world's scaled clock once the popup beside it has opened half way, so it stays there.</summary>
    private sealed class HalfwayHold : Behaviour
    {
        protected override void LateUpdate()
        {
            // The tolerance accepts a scale that rounding leaves just under half, from 0.499. A
            // long frame can step past it, say from 0.4 to 0.6, and the popup then holds at 0.6.
            // The opening must have shrunk the popup before this first runs, since a scale of 1
            // passes too.
            if (Transform.LocalScale.X >= 0.5f - 1e-3f)
            {
                Time.TimeScale = 0f;
                // Disabled after one stop, so a time scale set later by other code is not forced
                // back to zero.
                Enabled = false;
            }
        }
    }
}
