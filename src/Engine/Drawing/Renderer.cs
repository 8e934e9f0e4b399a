using Engine.Core;

namespace Engine.Drawing;

/// <summary>
/// A component holding what to draw; the host's backend draws every visible renderer on an active object each frame,
/// far to near by world z (smaller z is nearer; players use z = y / 1000).
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>The integer property of the mask test: a comparison code where <see cref="MaskNever"/> hides the
    /// renderer and every other value, <see cref="MaskAlways"/> among them, leaves it drawn.</summary>
    public const string MaskProperty = "_Mask";

    /// <summary>The mask test that never passes: the renderer is not drawn.</summary>
    public const int MaskNever = 1;

    /// <summary>The mask test that always passes.</summary>
    public const int MaskAlways = 8;

    public bool Visible { get; set; } = true;

    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>Multiplies the renderer's own colours.</summary>
    public Color Color { get; set; } = Color.White;

    public PropertyBag Properties { get; } = new();

    /// <summary>
    /// The rectangle in the renderer's own units that everything it draws lies within, for leaving it out of the
    /// cameras whose views it does not meet. False when it cannot say (text, whose size the backend's font decides);
    /// such a renderer goes to every camera that shows its layer.
    /// </summary>
    public virtual bool TryGetLocalBounds(out Rect bounds)
    {
        bounds = default;
        return false;
    }

    /// <summary>True when the backend should draw it this frame.</summary>
    public bool IsDrawn => Visible && GameObject.ActiveInHierarchy && !IsDestroyRequested
        && Properties.GetInt(MaskProperty, MaskAlways) != MaskNever;
}
