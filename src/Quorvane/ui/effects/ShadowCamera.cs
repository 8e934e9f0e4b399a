using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Effects;

/// <summary>
/// Turns its camera into the shadow camera while enabled: it sees only the light layer and starts every frame as
/// <see cref="ShadowColor"/>, so the lights' fans, which erase what they cover, leave the shadow picture with holes
/// where the light reaches. Disabled, the camera's own view comes back.
/// </summary>
public sealed class ShadowCamera : Behaviour
{
    /// <summary>What lies outside every light: dark and fully opaque, so nothing beneath shows through.</summary>
    public static readonly Color DefaultShadowColor = new(0.07f, 0.07f, 0.09f, 1f);

    private int _savedMask;
    private Color _savedBackground;
    private bool _savedClears;

    public Color ShadowColor { get; set; } = DefaultShadowColor;

    protected override void OnEnable()
    {
        if (GetComponent<Camera>() is not { } camera)
        {
            return;
        }

        _savedMask = camera.CullingMask;
        _savedBackground = camera.BackgroundColor;
        _savedClears = camera.ClearsBackground;
        camera.CullingMask = 1 << LightSource.LightLayer;
        camera.BackgroundColor = ShadowColor;
        camera.ClearsBackground = true;
    }

    protected override void OnDisable()
    {
        if (GetComponent<Camera>() is not { } camera)
        {
            return;
        }

        camera.CullingMask = _savedMask;
        camera.BackgroundColor = _savedBackground;
        camera.ClearsBackground = _savedClears;
    }
}
