using Engine.Core;
using Quorvane.Net.Game.Client;

namespace Quorvane.Tests.Game.Players;

/// <summary>Marks the world as running free play.</summary>
internal sealed class FreePlayMarker : Behaviour, ITutorialScene
{
}
