using Engine.Drawing;

namespace Quorvane.Core.Localisation;

/// <summary>One language's picture for an <see cref="ImageNames"/> id.</summary>
public sealed record ImageData(ImageNames Name, ProceduralSprite Sprite);
