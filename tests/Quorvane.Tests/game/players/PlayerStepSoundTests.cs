using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Core.Audio;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Ship;

namespace Quorvane.Tests.Game.Players;

// The run clip's foot-down cues: the local player's steps sound from the ship's first watcher that knows the spot.
public sealed class PlayerStepSoundTests : IDisposable
{
    private static readonly AudioClip Metal = Tones.Sine("metal step", 0.05);
    private static readonly AudioClip Carpet = Tones.Sine("carpet step", 0.05, 220);

    /// <summary>
    /// At 1/24 s a frame, FigureArt.RunFrames host frames last one loop of the run clip.
    /// </summary>
    private readonly HeadlessHost _host = new("steps", frameDelta: 1.0 / 24);
    private readonly SilentAudioBackend _audio = new();
    private readonly LogCapture _log = new();

    public PlayerStepSoundTests() => _host.World.Audio = _audio;

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    [Theory]
    [InlineData(true, "metal step")]
    [InlineData(false, null)]
    public void EachFootDownOfTheLocalRunPlaysTheFirstWatchersStepAndOtherFiguresRunQuietly(bool local, string? expected)
    {
        PlayerControl player = null!;
        using (_host.Enter())
        {
            using (_host.World.BeginBuild())
            {
                var ship = new GameObject("Ship");
                ship.AddComponent<ShipStatus>();
                // Watchers are asked from the highest priority down: 5 answers null, so 3 gives
                // metal, and carpet at 1 must not be heard.
                Watcher(ship, "Nothing", 5, null);
                Watcher(ship, "Metal", 3, Metal);
                Watcher(ship, "Carpet", 1, Carpet);
            }

            player = _host.World.Templates.Instantiate(new Template("Player", () => PlayerTemplate.Build(0))).GetComponent<PlayerControl>()!;
            if (local)
            {
                PlayerControl.LocalPlayer = player;
            }
        }

        _host.Step();
        using (_host.Enter())
        {
            FigureAnimation.Play(player.MyAnim!, player.MyRend, FigureClips.Instance.Run);
        }

        // One loop of the run: a step for each foot.
        _host.RunFrames(FigureArt.RunFrames);
        // The "or" belongs to the pattern, so "Play" is required for both names; carpet is let
        // through so that a wrong choice of watcher shows up in the list.
        var plays = _audio.Requests.Where(r => r.Action == "Play" && r.ClipName is "metal step" or "carpet step").Select(r => r.ClipName).ToList();
        // Two feet come down in a loop, hence the same name twice.
        Assert.Equal(expected == null ? [] : [expected, expected], plays);
        Assert.Empty(_log.Unexpected());
    }

    private static void Watcher(GameObject ship, string name, int priority, AudioClip? clip)
    {
        var node = new GameObject(name);
        node.Transform.SetParent(ship.Transform, false);
        var watcher = node.AddComponent<StandInWatcher>();
        watcher.Priority = priority;
        watcher.Steps = clip == null ? null : new SoundGroup { Clips = [clip] };
    }

    /// <summary>
    /// Answers with the preset group wherever the player stands, so priority and null alone decide
    /// the outcome.
    /// </summary>
    private sealed class StandInWatcher : Behaviour, Quorvane.Game.Ship.Objects.IStepWatcher
    {
        public int Priority { get; set; }

        public SoundGroup? Steps { get; set; }

        public SoundGroup? MakeFootstep(PlayerControl player) => Steps;
    }
}
