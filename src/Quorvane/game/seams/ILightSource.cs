namespace Quorvane.Game.Seams;

/// <summary>The local player's vision light.</summary>
public interface ILightSource
{
    /// <summary>Radius of the light in world units; the local player sets it each fixed step.</summary>
    float LightRadius { get; set; }
}
