namespace Quorvane.Net.Game.Client;

/// <summary>Present in the scene while practice mode runs; players are made at its start point and settings are not sent.</summary>
public interface ITutorialScene
{
}
