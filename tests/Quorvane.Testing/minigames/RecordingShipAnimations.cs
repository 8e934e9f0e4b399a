using Quorvane.Screens.Tasks;

namespace Quorvane.Testing.Minigames;

/// <summary>Records the ship animations the screens send; <see cref="Playing"/> makes the ship report every one as running.</summary>
public sealed class RecordingShipAnimations : IShipAnimations
{
    public List<byte> Sent { get; } = [];

    public bool Playing { get; set; }

    public bool IsPlaying(byte animation) => Playing;

    public void RpcPlayAnimation(byte animation) => Sent.Add(animation);
}
