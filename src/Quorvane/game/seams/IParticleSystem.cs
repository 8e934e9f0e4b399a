namespace Quorvane.Game.Seams;

/// <summary>Particles the ship starts and stops, such as the airship's shower spray; they are drawn above the game.</summary>
public interface IParticleSystem
{
    bool IsPlaying { get; }

    void Play();

    void Stop();
}
