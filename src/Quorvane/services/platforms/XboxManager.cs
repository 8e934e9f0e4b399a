using Engine.Core;

namespace Quorvane.Services.Platforms;

/// <summary>The console's save and user loading; never loads anything on this build.</summary>
public sealed class XboxManager : Behaviour
{
    public bool GameSavesAllLoaded { get; }

    public bool UserAllLoaded { get; }
}
