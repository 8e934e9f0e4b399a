using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Seams;

/// <summary>The HUD's room name display.</summary>
public interface IRoomTracker
{
    /// <summary>The room the local player was last found in, or null.</summary>
    SystemTypes? LastRoom { get; }
}
