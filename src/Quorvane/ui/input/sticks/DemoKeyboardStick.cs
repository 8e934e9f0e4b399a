/*
 * Shows a walk direction as four key pictures instead of a movable stick. BuildKeys creates the
 * hidden pictures as children of the stick's object, and each UpdateJoystick call shows or hides
 * them from the velocity it is given, so nothing is kept between calls beyond their visibility.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Input.Sticks;

/// <summary>The how-to-play scenes' stick: pictures of the four keys light up with a scripted walk; touches are ignored.</summary>
public sealed class DemoKeyboardStick : VirtualJoystick
{
    public ShapeRenderer? UpKey { get; set; }

    public ShapeRenderer? DownKey { get; set; }

    public ShapeRenderer? LeftKey { get; set; }

    public ShapeRenderer? RightKey { get; set; }

    /// <summary>Adds the four key pictures (a cross of key caps) to the stick's object.</summary>
    public static DemoKeyboardStick BuildKeys(GameObject stick)
    {
        var demo = stick.AddComponent<DemoKeyboardStick>();
        demo.UpKey = Key(stick, "UpKey", new Vector2(0f, 0.5f));
        demo.DownKey = Key(stick, "DownKey", new Vector2(0f, -0.5f));
        demo.LeftKey = Key(stick, "LeftKey", new Vector2(-0.5f, -0.5f));
        demo.RightKey = Key(stick, "RightKey", new Vector2(0.5f, -0.5f));
        return demo;
    }

    /// <summary>
    /// Overrides the base step with nothing, so a frame step leaves the keys as they are.
    /// </summary>
    public override void StepUpdate()
    {
    }

    public override void UpdateJoystick(Transform? finger, Vector2 velocity, bool syncFinger)
    {
        // Each axis has a dead band from -0.1 to 0.1 where neither of its keys shows; a velocity
        // of (0.7, -0.7) shows the right and down keys together.
        Show(UpKey, velocity.Y > 0.1f);
        Show(DownKey, velocity.Y < -0.1f);
        Show(RightKey, velocity.X > 0.1f);
        Show(LeftKey, velocity.X < -0.1f);
    }

    private static void Show(ShapeRenderer? key, bool lit)
    {
        if (key != null)
        {
            key.Visible = lit;
        }
    }

    private static ShapeRenderer Key(GameObject stick, string name, Vector2 at)
    {
        var key = new GameObject(name);
        key.Transform.SetParent(stick.Transform, worldPositionStays: false);
        key.Transform.LocalPosition = new Vector3(at, -1f);
        var cap = key.AddComponent<ShapeRenderer>();
        cap.Shapes.Add(Shape.Rectangle(Vector2.Zero, new Vector2(0.42f, 0.42f), new Color(0.95f, 0.95f, 0.95f, 1f)));
        cap.Shapes.Add(Shape.Rectangle(Vector2.Zero, new Vector2(0.42f, 0.42f), new Color(0.2f, 0.2f, 0.2f, 1f), filled: false, thickness: 0.04f));
        // Stays hidden until UpdateJoystick gets a velocity beyond the dead band.
        cap.Visible = false;
        return cap;
    }
}
