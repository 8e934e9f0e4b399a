/*
 * Runs a signal hunt in which progress is reception weight times frame time. Build wires the
 * screen in code and returns its root, Start throws the hotspot to a random side, and Update then
 * weighs the reception, moves the phone and fills the gauge each frame. Two inputs write the
 * phone's position: the virtual cursor on the gamepad path, and the pointer while the phone is
 * grabbed. The sum lives in _timer alone; when it reaches SignalGoal, Update advances the task and
 * closes the screen.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Transfers;

/// <summary>
/// The airship's upload: the player carries a phone over the screen to find a hidden hotspot and keeps it in
/// reception until 20 weighted seconds of signal are gathered (perfect counts four times, good twice, poor
/// once). Leaving early loses the progress. The mouse picks the phone up and puts it down with a click; the
/// gamepad's left stick (WASD on the keyboard) moves it.
/// </summary>
public sealed class DuzezizUploadGame : Minigame
{
    /// <summary>
    /// Weighted seconds, not clock time: a steady perfect signal fills it in 5 seconds, a good one
    /// in 10, a poor one in 20.
    /// </summary>
    public const float SignalGoal = 20f;
    /// <summary>
    /// Measured from the screen's centre. Straight up that is y 2.5, past the phone's limit of 2.3
    /// in Bounds, but the 0.2 left over is well within perfect reach.
    /// </summary>
    public const float HotspotDistance = 2.5f;

    /// <summary>Screen units a second the stick moves the phone at full deflection.</summary>
    public const float StickSpeed = 3.5f;

    private static readonly Vector2 Bounds = new(3.6f, 2.3f);

    private readonly Controller _cont = new();
    private float _timer;
    private float _beepTimer;
    private Color _glyphColor;
    private bool _setUp;
    private bool _cursorOnPhone;
    private ShapeRenderer? _shownIcon;

    public ShapeRenderer? Phone { get; set; }

    public Transform? Hotspot { get; set; }

    public float HotspotRadius { get; set; } = 0.2f;

    /// <summary>The outer radii of the phone's reception rings: perfect, good, poor.</summary>
    public float PerfectRadius { get; set; } = 0.45f;

    public float GoodRadius { get; set; } = 1f;

    public float PoorRadius { get; set; } = 1.7f;

    public ShapeRenderer? PerfectIcon { get; set; }

    public ShapeRenderer? GoodIcon { get; set; }

    public ShapeRenderer? PoorIcon { get; set; }

    public ShapeRenderer? NoneIcon { get; set; }

    public HorizontalGauge? Gauge { get; set; }

    public AudioClip NearSound { get; set; } = SynthClips.Tone("UploadBeep", 1400f, 1400f, 0.06f, 0.35f);

    public float BeepPeriod { get; set; } = 0.5f;

    public TextRenderer? PromptGlyph { get; set; }

    /// <summary>
    /// FadeHint counts this down, so during play it holds the seconds left before the hint fades,
    /// not the configured delay.
    /// </summary>
    public float GlyphDisappearDelay { get; set; } = 5f;

    public bool PhoneGrabbed { get; private set; }

    public float Timer => _timer;

    public float GlyphAlpha => _glyphColor.A;

    public static GameObject Build(string name)
    {
        var root = new GameObject(name);
        var screen = root.AddComponent<DuzezizUploadGame>();
        MinigameArt.Panel(root, new Vector2(8f, 5.4f));
        ScreenKit.Shapes(root, "Ground", Vector2.Zero, Shape.Rectangle(Vector2.Zero, new Vector2(7.6f, 4.9f), new Color(0.55f, 0.72f, 0.82f)))
            .Transform.LocalPosition = new Vector3(0f, 0f, 0.2f);
        var hotspot = ScreenKit.Child(root, "Hotspot", Vector2.Zero, 0.1f);
        screen.Hotspot = hotspot.Transform;
        // The circles of 1.7, 1 and 0.45 draw the default PoorRadius, GoodRadius and
        // PerfectRadius, so a change to one side needs the same change on the other. The white
        // rectangle must stay last, because PaintPhone recolours the last shape.
        var phone = ScreenKit.Shapes(root, "Phone", new Vector2(0f, -0.8f),
            Shape.Circle(Vector2.Zero, 1.7f, new Color(1f, 1f, 1f, 0.08f)),
            Shape.Circle(Vector2.Zero, 1.7f, new Color(1f, 1f, 1f, 0.35f), filled: false, thickness: 0.03f),
            Shape.Circle(Vector2.Zero, 1f, new Color(1f, 1f, 1f, 0.35f), filled: false, thickness: 0.03f),
            Shape.Circle(Vector2.Zero, 0.45f, new Color(1f, 1f, 1f, 0.35f), filled: false, thickness: 0.03f),
            Shape.Rectangle(Vector2.Zero, new Vector2(0.5f, 0.9f), ScreenKit.Ink),
            Shape.Rectangle(new Vector2(0f, 0.04f), new Vector2(0.4f, 0.66f), Color.White));
        phone.Transform.LocalPosition = phone.Transform.LocalPosition with { Z = -0.3f };
        ScreenKit.Area(phone.GameObject, new Vector2(0.6f, 1f));
        phone.GameObject.AddComponent<PassiveButton>().OnClick.Add(screen.ToggleGrab);
        screen.Phone = phone;
        screen.PerfectIcon = SignalIcon(root, "PerfectIcon", 4);
        screen.GoodIcon = SignalIcon(root, "GoodIcon", 3);
        screen.PoorIcon = SignalIcon(root, "PoorIcon", 1);
        screen.NoneIcon = SignalIcon(root, "NoneIcon", 0);
        screen.Gauge = ScreenKit.HorizontalGauge(root, "Gauge", new Vector2(-0.5f, 2.3f), new Vector2(5f, 0.3f), new Color(0.3f, 0.85f, 0.35f));
        screen.Gauge.Value = 0f;
        screen.PromptGlyph = ScreenKit.Text(root, "PromptGlyph", new Vector2(0f, -2.3f), 0.24f,
            $"Click the phone to carry it; left stick or {InputPlayer.KeyPrompt(InputConsts.Action.TaskLVertical)}/{InputPlayer.KeyPrompt(InputConsts.Action.TaskLHorizontal)} moves it");
        return root;
    }

    public void ToggleGrab()
    {
        if (AmClosing == CloseState.None)
        {
            PhoneGrabbed = !PhoneGrabbed;
        }
    }

    /// <summary>The weight of the reception at the hotspot: 4 perfect, 2 good, 1 poor, 0 none.</summary>
    public int SignalWeight()
    {
        var d = Vector2.Distance(Flat(Hotspot!.LocalPosition), Flat(Phone!.Transform.LocalPosition));
        // HotspotRadius widens each ring. With the defaults the limits are 0.65, 1.2 and 1.9, so a
        // distance of 1 scores 2, a distance of 1.5 scores 1 and a distance of 2 scores 0.
        return d <= PerfectRadius + HotspotRadius ? 4 : d <= GoodRadius + HotspotRadius ? 2 : d <= PoorRadius + HotspotRadius ? 1 : 0;
    }

    protected override void Start()
    {
        base.Start();
        // The flag keeps a repeated Start from moving the hotspot in mid-search.
        if (_setUp || Hotspot == null)
        {
            return;
        }

        _setUp = true;
        var direction = RandomPoint();
        // The phone is built at (0, -0.8), so the first distance lies between 1.7, hotspot
        // straight below, and 3.3, straight above; only a hotspot near the bottom gives a signal
        // at once.
        Hotspot.LocalPosition = new Vector3(direction * HotspotDistance, Hotspot.LocalPosition.Z);
        PaintPhone(ScreenKit.LocalPlayerColors().Body);
        SetupInput(disableCursor: false);
        _glyphColor = PromptGlyph?.Color ?? Color.White;
    }

    protected override void Update()
    {
        // Nothing counts once closing has begun, which keeps the goal branch below from advancing
        // the task a second time.
        if (AmClosing != CloseState.None || Phone == null || Hotspot == null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        // Taken before the phone moves, so this frame's gain and icon belong to the position the
        // previous frame left.
        var w = SignalWeight();
        ShowIcon(w switch { 4 => PerfectIcon, 2 => GoodIcon, 1 => PoorIcon, _ => NoneIcon });
        _cont.Update();
        FadeHint(dt);
        if (ActiveInputManager.UsesGamepadPath)
        {
            // The stick steers the virtual cursor here, and the phone rides on it; the cursor starts where the phone is.
            if (!_cursorOnPhone)
            {
                _cursorOnPhone = true;
                var at = Phone.Transform.Position;
                VirtualCursor.SetWorldPosition(at.X, at.Y);
            }

            StickCursor.Steer(Transform, StickSpeed, Bounds);
            var cursor = VirtualCursor.CurrentPosition;
            var p = Phone.Transform.Position;
            Phone.Transform.Position = new Vector3(cursor, p.Z);
        }

        else
        {
            // Dropping the flag makes the next switch to the gamepad start from where the phone is
            // then, not from an old cursor position.
            _cursorOnPhone = false;
        }

        _timer += w * dt;
        if (ScreenKit.Sfx)
        {
            var d = Vector2.Distance(Flat(Hotspot.LocalPosition), Flat(Phone.Transform.LocalPosition));
            // The rate grows with weight and nearness. At distance 1.5 the weight is 1, giving (10
            // - 1.5) / 0.5 = 17 a second, a beep about every 0.06 seconds; the reset to 0 drops
            // any excess, so a frame sounds one beep at most.
            _beepTimer += w * dt * (10f - d) / BeepPeriod;
            if (_beepTimer >= 1f)
            {
                _beepTimer = 0f;
                SoundManager.Instance.PlaySoundImmediate(NearSound, false, 1f, 1f);
            }
        }

        if (PhoneGrabbed)
        {
            // Written after the stick's move, so a grabbed phone ends the frame at the pointer.
            var pointer = Clamp(_cont.GetTouch(0).Position);
            var p = Phone.Transform.Position;
            Phone.Transform.Position = new Vector3(pointer, p.Z);
        }

        Gauge!.Value = _timer / SignalGoal;
        if (_timer >= SignalGoal)
        {
            MyNormTask?.NextStep();
            Close();
        }
    }

    /// <summary>The phone's screen wears the player's colour; the rest of it stays as drawn.</summary>
    private void PaintPhone(Color body)
    {
        var shapes = Phone!.Shapes;
        shapes[^1] = shapes[^1] with { Color = body };
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static Vector2 RandomPoint()
    {
        // A random point of the unit disc, normalised; the centre itself would give no direction.
        Vector2 v;
        do
        {
            // Draws outside the unit disc are thrown away, since normalising the square's corners
            // too would make diagonal directions likelier than straight ones.
            v = new Vector2(UniformRandom.Range(-1f, 1f), UniformRandom.Range(-1f, 1f));
        }
        while (v.LengthSquared() is > 1f or < 1e-4f);
        return Vector2.Normalize(v);
    }

    private static ShapeRenderer SignalIcon(GameObject root, string name, int bars)
    {
        var icon = ScreenKit.Shapes(root, name, new Vector2(3.2f, 2.25f));
        for (var i = 0; i < 4; i++)
        {
            // Heights run 0.12, 0.22, 0.32 and 0.42, and each centre is raised by half its height,
            // so the bars share a base line at y -0.2.
            var h = 0.12f + (0.1f * i);
            var lit = bars == 4 ? i < 4 : bars == 3 ? i < 3 : i < bars;
            icon.Shapes.Add(Shape.Rectangle(new Vector2(-0.24f + (i * 0.16f), (h / 2f) - 0.2f), new Vector2(0.1f, h), lit ? Color.White : new Color(1f, 1f, 1f, 0.25f)));
        }

        if (bars == 0)
        {
            icon.Shapes.Add(Shape.Line(new Vector2(-0.35f, -0.25f), new Vector2(0.35f, 0.25f), new Color(1f, 0.25f, 0.2f), 0.06f));
        }

        icon.Visible = false;
        return icon;
    }

    private Vector2 Clamp(Vector2 world)
    {
        // Works relative to the screen, wherever it stands: with the centre at (10, 0), a pointer
        // at (15, 1) is 5 to the right, is cut to 3.6 and comes back as (13.6, 1).
        var center = new Vector2(Transform.Position.X, Transform.Position.Y);
        var local = Vector2.Clamp(world - center, -Bounds, Bounds);
        return center + local;
    }

    private void ShowIcon(ShapeRenderer? icon)
    {
        if (ReferenceEquals(icon, _shownIcon))
        {
            return;
        }

        foreach (var each in new[] { PerfectIcon, GoodIcon, PoorIcon, NoneIcon })
        {
            if (each != null)
            {
                each.Visible = false;
            }
        }

        if (icon != null)
        {
            icon.Visible = true;
        }

        _shownIcon = icon;
    }

    /// <summary>
    /// Waits out the delay, then lowers alpha by one per second, so an opaque hint is gone about a
    /// second later; from zero down the text is hidden outright.
    /// </summary>
    private void FadeHint(float dt)
    {
        if (PromptGlyph == null)
        {
            return;
        }

        if (_glyphColor.A > 0f)
        {
            if (GlyphDisappearDelay > 0f)
            {
                GlyphDisappearDelay -= dt;
            }
            else
            {
                PromptGlyph.Color = _glyphColor;
                _glyphColor = _glyphColor with { A = _glyphColor.A - dt };
            }
        }
        else
        {
            PromptGlyph.Visible = false;
        }
    }
}
