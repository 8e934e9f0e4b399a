using Quorvane.Core.Util;

namespace Quorvane.Game.Seams;

/// <summary>A piece that swings to and fro across an angle span, such as the reactor room's arms; drawn above the game.</summary>
public interface ISwinging
{
    /// <summary>The span of the swing, in degrees.</summary>
    FloatRange SwingRange { get; set; }
}
