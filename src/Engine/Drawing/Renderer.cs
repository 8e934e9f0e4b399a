using Engine.Core;

namespace Engine.Drawing;

/// <summary>
/// A component holding what to draw; the host's backend draws every visible renderer on an active object each frame,
/// far to near by world z (smaller z is nearer; players use z = y / 1000).
/// </summary>
public abstract class Renderer : Component
{
    public bool Visible { get; set; } = true;

    /// <summary>Multiplies the renderer's own colours.</summary>
    public Color Color { get; set; } = Color.White;

    public PropertyBag Properties { get; } = new();

    /// <summary>True when the backend should draw it this frame.</summary>
    public bool IsDrawn => Visible && GameObject.ActiveInHierarchy && !IsDestroyRequested;
}
