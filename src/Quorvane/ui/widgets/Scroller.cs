using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Ui.Input;

namespace Quorvane.Ui.Widgets;

/// <summary>
/// The scrolling list: <see cref="Inner"/> moves inside its bounds when dragged, wheeled, flung or paged. In y,
/// <see cref="YBounds"/>.Min shows the top of the content and Max its bottom.
/// </summary>
public sealed class Scroller : UiElement, IDragHandler
{
    /// <summary>Moves shorter than this (in world units) are ignored, so a resting finger does not jitter the list.</summary>
    public const float DeadZone = 0.05f;

    /// <summary>How fast a fling slows, in units per second each second.</summary>
    public const float Deceleration = 10f;

    private Vector2 _velocity;

    public Transform? Inner { get; set; }

    public bool AllowX { get; set; }

    public FloatRange XBounds { get; set; } = new(-10f, 10f);

    public bool AllowY { get; set; }

    public FloatRange YBounds { get; set; } = new(-10f, 10f);

    public FloatRange ScrollerYRange { get; set; } = new(0f, 0f);

    /// <summary>The vertical scroll-bar thumb, when the list has one.</summary>
    public Renderer? ScrollerY { get; set; }

    /// <summary>The hit areas; the object's own when none were given.</summary>
    public List<PointerArea> Colliders { get; set; } = [];

    /// <summary>Where the list shows its rows; its rows' buttons take it as their click mask.</summary>
    public PointerArea? ClickMask { get; set; }

    public Vector2 Velocity => _velocity;

    /// <summary>True while a pointer holds the list.</summary>
    public bool Active { get; private set; }

    public bool AtTop => Inner != null && Inner.LocalPosition.Y <= YBounds.Min + 0.25f;

    public bool AtBottom => Inner != null && Inner.LocalPosition.Y >= YBounds.Max - 0.25f;

    public PointerArea? Hitbox => Colliders.Count > 0 ? Colliders[0] : null;

    public void ScrollRelative(Vector2 dragDelta)
    {
        if (Inner == null || dragDelta.Length() < DeadZone)
        {
            return;
        }

        if (!AllowX)
        {
            dragDelta.X = 0f;
        }

        if (!AllowY)
        {
            dragDelta.Y = 0f;
        }

        var position = Inner.LocalPosition;
        var x = XBounds.Clamp(position.X + dragDelta.X);

        // Content shorter than the view has its bottom above its top: it stays pinned at the top.
        var y = Math.Clamp(position.Y + dragDelta.Y, YBounds.Min, MathF.Max(YBounds.Min, YBounds.Max));
        Inner.LocalPosition = new Vector3(x, y, position.Z);
        UpdateScrollBars();
    }

    public void ScrollDown() => ScrollRelative(new Vector2(0f, 0.75f * HitHeight()));

    public void ScrollUp() => ScrollRelative(new Vector2(0f, -0.75f * HitHeight()));

    /// <summary>How far down the content is, 0 at the top and 1 at the bottom (1 when there is no room to scroll).</summary>
    public float GetScrollPercY()
    {
        if (YBounds.Width < 0.0001f || Inner == null)
        {
            return 1f;
        }

        return YBounds.ReverseLerp(Inner.LocalPosition.Y);
    }

    public void ScrollPercentY(float p)
    {
        if (Inner == null)
        {
            return;
        }

        Inner.LocalPosition = Inner.LocalPosition with { Y = YBounds.Lerp(Math.Clamp(p, 0f, 1f)) };
        UpdateScrollBars();
    }

    public void ReceiveClickDown() => Active = true;

    public override void ReceiveClickUp() => Active = false;

    public void ReceiveClickDrag(Vector2 dragDelta)
    {
        // A frame of no time (the first one) has no speed to measure: the fling keeps the speed it had.
        var deltaTime = Time.DeltaTime;
        if (deltaTime > 0f)
        {
            _velocity = dragDelta / deltaTime * 0.9f;
        }

        ScrollRelative(dragDelta);
    }

    public void UpdateScrollBars()
    {
        if (ScrollerY == null || Inner == null)
        {
            return;
        }

        if (YBounds.Max == YBounds.Min)
        {
            ScrollerY.Visible = false;
            return;
        }

        ScrollerY.Visible = true;
        var thumb = ScrollerY.Transform.LocalPosition;
        ScrollerY.Transform.LocalPosition = thumb with { Y = ScrollerYRange.Lerp(1f - YBounds.ReverseLerp(Inner.LocalPosition.Y)) };
    }

    protected override void Start()
    {
        if (Colliders.Count == 0)
        {
            GameObject.GetComponents(Colliders);
        }

        UpdateScrollBars();
    }

    protected override void FixedUpdate()
    {
        if (Inner == null)
        {
            return;
        }

        var wheel = World.Input.MouseWheel;
        if (wheel.Y != 0f)
        {
            ScrollRelative(new Vector2(wheel.X, -wheel.Y));
        }
    }

    protected override void Update()
    {
        PointerHookup.Deliver(this, Colliders, ClickMask);
        if (Active || _velocity.LengthSquared() <= 0.01f)
        {
            return;
        }

        var deltaTime = Time.DeltaTime;
        var speed = _velocity.Length();
        var slower = MathF.Max(0f, speed - (Deceleration * deltaTime));
        _velocity = speed > 0f ? _velocity * (slower / speed) : Vector2.Zero;
        ScrollRelative(_velocity * deltaTime);
    }

    private float HitHeight()
    {
        var area = Hitbox ?? throw new InvalidOperationException("A scroller pages by its first hit area, and it has none.");
        return MathF.Abs(area.Size.Y * area.Transform.LossyScale.Y);
    }
}
