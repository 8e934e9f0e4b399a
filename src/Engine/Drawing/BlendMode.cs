namespace Engine.Drawing;

/// <summary>How a renderer's pixels combine with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Ordinary transparency: the renderer is laid over what is there by its alpha.</summary>
    Alpha,

    /// <summary>
    /// Leaves the colour underneath as it is and takes the renderer's alpha away from the alpha underneath, so a
    /// layer drawn into a render texture becomes see-through where this renderer covers it (the vision light cuts
    /// its fan out of the shadow this way). Colours and texture of the renderer itself are not shown.
    /// </summary>
    EraseAlpha,
}
