namespace Quorvane.Game.Ship.Systems;

/// <summary>A system that counts as a running sabotage while it is active.</summary>
public interface IActivatable
{
    bool IsActive { get; }
}
