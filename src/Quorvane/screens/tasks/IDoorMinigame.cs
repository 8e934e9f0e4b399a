using Quorvane.Game.Ship.Objects.Doors;

namespace Quorvane.Screens.Tasks;

/// <summary>A door panel: the door console hands it its door before <see cref="Minigame.Begin"/>.</summary>
public interface IDoorMinigame
{
    void SetDoor(PlainDoor door);
}
