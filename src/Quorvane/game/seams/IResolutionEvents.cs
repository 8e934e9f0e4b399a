namespace Quorvane.Game.Seams;

/// <summary>Told of a change of the window's shape before it takes effect.</summary>
public interface IResolutionEvents
{
    /// <summary>Carries the new aspect ratio (width / height); handlers are added and removed by identity.</summary>
    event Action<float>? ResolutionChanged;
}
