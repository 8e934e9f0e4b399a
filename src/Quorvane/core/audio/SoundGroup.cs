using Engine.Audio;
using Quorvane.Core.Util;

namespace Quorvane.Core.Audio;

/// <summary>A set of interchangeable clips, such as the step sounds of a floor.</summary>
public sealed class SoundGroup
{
    public AudioClip[] Clips { get; set; } = [];

    /// <summary>A uniformly chosen clip; none for an empty group.</summary>
    public AudioClip? Random() => Clips.Random();
}
