using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Game.Records;

namespace Quorvane.Game.Players.Meetings;

/// <summary>
/// Runs this client's one pending meeting start. A start waits for its meeting screen; a newer start (a new host
/// repeating the report, or a stray call) replaces the waiting one, so the next meeting runs one intro, not two.
/// </summary>
public sealed class MeetingStarter : Behaviour
{
    private static readonly WorldLocal<MeetingStarter?> Current = new();

    private Coroutine? _pending;

    /// <summary>How many waiting starts a newer one replaced.</summary>
    public int Replaced { get; private set; }

    public bool IsWaiting => _pending != null;

    /// <summary>The starter of the current world, or null before its first meeting.</summary>
    public static MeetingStarter? Instance => InstanceIn(World.Current);

    /// <summary>
    /// The one living in <paramref name="world"/>, for code that stands outside that world's step, such as test
    /// support reading another client; game code asks <see cref="Instance"/>.
    /// </summary>
    public static MeetingStarter? InstanceIn(World world)
    {
        var starter = Current.Get(world);
        return Exists(starter) ? starter : null;
    }

    /// <summary>Starts <paramref name="reporter"/>'s meeting over <paramref name="target"/> once its screen exists.</summary>
    public static void Begin(PlayerControl reporter, GameData.PlayerInfo? target)
    {
        var world = reporter.World;
        var starter = Instance;
        if (starter == null)
        {
            using (world.MakeCurrent())
            {
                starter = new GameObject("MeetingStarter").AddComponent<MeetingStarter>();
            }

            Current.Set(world, starter);
        }

        starter.Run(reporter, target);
    }

    private void Run(PlayerControl reporter, GameData.PlayerInfo? target)
    {
        if (_pending != null)
        {
            Replaced++;
            Log.Info($"MeetingStarter: a meeting start by player {reporter.PlayerId} replaces the one still waiting for its screen");
            StopCoroutine(_pending);
        }

        _pending = StartCoroutine(Wrap(reporter, target));
    }

    private System.Collections.IEnumerator Wrap(PlayerControl reporter, GameData.PlayerInfo? target)
    {
        yield return reporter.CoStartMeeting(target);
        _pending = null;
    }
}
