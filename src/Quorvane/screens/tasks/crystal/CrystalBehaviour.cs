using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Crystal;

/// <summary>
/// One piece of the broken crystal. Once attached it lands on its slot and floats there by noise, each piece
/// on its own stretch of the noise so that they do not bob in step.
/// </summary>
public sealed class CrystalBehaviour : Behaviour
{
    public const float FloatMag = 0.05f;
    public const float FloatSpeed = 0.35f;
    public const string AddColorProperty = "_AddColor";

    private Color _baseColor = Color.White;

    public Transform? TargetPosition { get; set; }

    public ShapeRenderer Renderer { get; set; } = null!;

    public PointerArea Collider { get; set; } = null!;

    public bool CanMove { get; set; } = true;

    public float XFloatMag { get; set; } = 0.01f;

    public float PieceIndex { get; set; }

    /// <summary>The colour the piece is drawn in when it neither flashes nor is highlighted.</summary>
    public Color BaseColor
    {
        get => _baseColor;
        set
        {
            _baseColor = value;
            ApplyColor();
        }
    }

    public bool Highlighted { get; private set; }

    public void ReceiveMouseOver()
    {
        Highlighted = true;
        ApplyColor();
    }

    public void ReceiveMouseOut()
    {
        Highlighted = false;
        ApplyColor();
    }

    /// <summary>Stops what the piece was doing and flashes it white after <paramref name="delay"/> seconds.</summary>
    public void Flash(float delay)
    {
        StopAllCoroutines();
        StartCoroutine(CoFlash(delay));
    }

    protected override void Update()
    {
        if (TargetPosition == null)
        {
            return;
        }

        var p = Transform.LocalPosition;
        var slot = TargetPosition.LocalPosition;
        if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(slot.X, slot.Y)) > 0.01f)
        {
            var blended = Vector2.Lerp(new Vector2(slot.X, slot.Y), new Vector2(p.X, p.Y), Math.Clamp(Time.DeltaTime, 0f, 1f));
            p = new Vector3(blended, p.Z);
        }

        var t = Time.CurrentTime * FloatSpeed;
        Transform.LocalPosition = new Vector3(
            p.X + (XFloatMag * ((2f * PerlinNoise.Noise(t, PieceIndex * 100f)) - 1f)),
            p.Y + (FloatMag * ((2f * PerlinNoise.Noise(PieceIndex * 100f, t)) - 1f)),
            p.Z);
    }

    private IEnumerator CoFlash(float delay)
    {
        for (var t = 0f; t < delay; t += Time.DeltaTime)
        {
            yield return null;
        }

        for (var t = 0f; t < 0.1f; t += Time.DeltaTime)
        {
            SetAdd(t / 0.1f);
            yield return null;
        }

        for (var t = 0f; t < 0.1f; t += Time.DeltaTime)
        {
            SetAdd(1f - (t / 0.1f));
            yield return null;
        }

        SetAdd(0f);
    }

    private void SetAdd(float amount)
    {
        Renderer.Properties.SetColor(AddColorProperty, new Color(amount, amount, amount, 0f));
        ApplyColor();
    }

    private void ApplyColor()
    {
        if (Renderer == null)
        {
            return;
        }

        // The drawing backend has no additive tint, so the flash is added to the colour here.
        var add = Renderer.Properties.GetColor(AddColorProperty, new Color(0f, 0f, 0f, 0f));
        var c = Highlighted ? Color.Lerp(_baseColor, new Color(1f, 1f, 0.6f), 0.4f) : _baseColor;
        Renderer.Color = new Color(Math.Min(1f, c.R + add.R), Math.Min(1f, c.G + add.G), Math.Min(1f, c.B + add.B), c.A);
    }
}
