using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Ship.Systems;

public interface IDoorSystem
{
    /// <summary>Closes every door of one room.</summary>
    void CloseDoorsOfType(SystemTypes room);
}
