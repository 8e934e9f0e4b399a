using Engine.Audio;

namespace Quorvane.Core.Audio;

/// <summary>A named sound of the <see cref="SoundManager"/> with its own audio source, stepped once per frame.</summary>
public interface ISoundPlayer
{
    string Name { get; set; }

    AudioSource Player { get; set; }

    /// <summary>One step with the frame time in seconds.</summary>
    void Update(float dt);
}
