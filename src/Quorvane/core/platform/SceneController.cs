using Engine.Core;

namespace Quorvane.Core.Platform;

/// <summary>A page of the practice and how-to-play screens; plain pages use it as it is.</summary>
public class SceneController : Behaviour
{
}
