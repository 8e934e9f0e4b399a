using Engine.Core;

namespace Quorvane.Services.Platforms;

/// <summary>A platform component kept so shared scene content resolves; it does nothing on this build.</summary>
public sealed class EpicManager : Behaviour;
