using Engine.Core;
using Quorvane.Core.Util;
using Quorvane.Game.Records;
using Quorvane.Game.Seams;
using VornNet;

namespace Quorvane.Game.Players.Meetings;

/// <summary>
/// The report that is waiting for its meeting screen. Every client that accepts a report keeps it, so a client that
/// becomes host before the screen was spawned repeats the report when anyone leaves, and the meeting still opens.
/// </summary>
public sealed class MeetingRoomManager : IDisconnectHandler
{
    private static readonly WorldLocal<MeetingRoomManager> Instances = new(static () => new MeetingRoomManager());

    private PlayerControl? _reporter;
    private GameData.PlayerInfo? _target;

    public static MeetingRoomManager Instance => Instances.Value;

    public PlayerControl? Reporter => _reporter;

    public GameData.PlayerInfo? Target => _target;

    public void AssignSelf(PlayerControl reporter, GameData.PlayerInfo? target)
    {
        _reporter = reporter;
        _target = target;
        (VornNetClient.Instance as IDisconnectHandlers)?.DisconnectHandlers.AddUnique(this);
    }

    public void RemoveSelf()
    {
        if (_reporter != null)
        {
            (VornNetClient.Instance as IDisconnectHandlers)?.DisconnectHandlers.Remove(this);
        }
    }

    public void HandleDisconnect(PlayerControl player, DisconnectReasons reason) => HandleDisconnect();

    public void HandleDisconnect()
    {
        if (_reporter != null && EngineObject.Exists(_reporter) && VornNetClient.Instance is { AmHost: true })
        {
            _reporter.CmdReportDeadBody(_target);
        }
    }
}
