/*
 * Works out on each fixed step what the local player can act on, and takes a body report or
 * emergency call through to the start of a meeting. FixedUpdate leads through RunFixedStep to
 * Scan, which sets the HUD's kill, use and report buttons and keeps the outlines in step with the
 * usables in range. On a client that is not the host, CmdReportDeadBody only sends the call; on
 * the host, ReportDeadBody checks it and ends in RpcStartMeeting. Scan and ReportClosest share
 * HitBuffer, where only the entries below the count just returned belong to the current query.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Quorvane.Core.Util;
using Quorvane.Game.Players.Bodies;
using Quorvane.Game.Players.Calls;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Records;
using VornNet;

namespace Quorvane.Game.Players;

public sealed partial class PlayerControl
{
    /// <summary>The player id call 11 carries for the emergency button.</summary>
    public const byte EmergencyReportId = 255;

    /// <summary>Seconds into the match before the emergency button may call a meeting.</summary>
    public const float EmergencyMinTimer = 15f;

    /// <summary>
    /// Carries the outlined usables from one scan to the next, so that Scan can tell which have
    /// dropped out and need their outline removed.
    /// </summary>
    private readonly List<IUsable> _itemsInRange = [];
    /// <summary>
    /// Refilled by each full scan, then stripped of what was already outlined, so that what remains
    /// has just come into range.
    /// </summary>
    private readonly List<IUsable> _newItemsInRange = [];
    private readonly List<IUsable> _usableScratch = [];

    /// <summary>The usables outlined at the end of the last scan in which the player could move or was in a vent.</summary>
    public IReadOnlyList<IUsable> ItemsInRange => _itemsInRange;

    /// <summary>The impostor's nearest crewmate in reach and in the open; of equal distances the later record wins.</summary>
    public PlayerControl? FindClosestTarget()
    {
        // Starts as the option's kill range and then shrinks to the distance of each accepted
        // target. The clamp keeps the index inside the table: an option of 5 reads entry 2, one of
        // -1 reads entry 0.
        var reach = GameOptionsData.KillDistances[Math.Clamp(GameOptions.KillDistance, 0, 2)];
        var records = GameData.Instance;
        if (ShipStatus.Instance == null || records == null)
        {
            return null;
        }

        PlayerControl? target = null;
        var from = GetTruePosition();
        // By index: enumerating the read-only list would box an enumerator on every fixed step.
        var all = records.AllPlayers;
        for (var i = 0; i < all.Count; i++)
        {
            var record = all[i];
            if (record.Disconnected || record.PlayerId == PlayerId || record.IsDead || record.IsImpostor
                || record.Object is not { } other || other.Collider is not { Enabled: true })
            {
                continue;
            }

            var offset = other.GetTruePosition() - from;
            var distance = offset.Length();
            // Only a greater distance is skipped, so a tie passes. With a reach of 2, players at
            // 1.5, 1.2 and 1.2 are accepted in turn, and the third is the result.
            if (distance > reach)
            {
                continue;
            }

            // Two players on the same spot give a distance of 0, and dividing by it would make the
            // direction NaN.
            var direction = distance > 0f ? offset / distance : Vector2.Zero;
            // The reach shrinks only after this test passes, so a near player behind a wall does
            // not hide a farther one in the open.
            if (!PhysicsHelpers.AnyNonTriggersBetween(from, direction, distance, Constants.ShipAndObjectsMask))
            {
                target = other;
                reach = distance;
            }
        }

        return target;
    }

    /// <summary>Reports the first unreported body in reach, for the report button.</summary>
    public void ReportClosest()
    {
        if (VornNetClient.Instance is { IsGameOver: true } || Data is not { IsDead: false })
        {
            return;
        }

        var filter = new QueryFilter(Constants.PlayersOnlyMask);
        var count = Physics2D.OverlapCircle(GetTruePosition(), MaxReportDistance, HitBuffer, filter);
        for (var i = 0; i < count; i++)
        {
            if (HitBuffer[i].Owner is Component { Tag: DeadBody.BodyTag } holder
                && holder.GetComponent<DeadBody>() is { Reported: false } body)
            {
                body.OnClick();
                // A click that leaves the body unreported does not end the search; the next body
                // in the buffer gets its turn.
                if (body.Reported)
                {
                    return;
                }
            }
        }
    }

    /// <summary>Asks for a meeting over <paramref name="target"/>'s body, or over none for the emergency button.</summary>
    public void CmdReportDeadBody(GameData.PlayerInfo? target)
    {
        var client = VornNetClient.Instance;
        // Without a client there is nobody to ask, so the report is handled here just as on the
        // host.
        if (client == null || client.AmHost)
        {
            ReportDeadBody(target);
            return;
        }

        var writer = client.StartRpc(NetId, (byte)Players.RpcCalls.ReportDeadBody);
        new ReportCall(target?.PlayerId ?? EmergencyReportId).Write(writer);
        writer.EndMessage();
    }

    /// <summary>
    /// A report by this player as each client sees it; the host checks it and, unless the tasks end the match,
    /// opens the meeting.
    /// </summary>
    public void ReportDeadBody(GameData.PlayerInfo? target)
    {
        var client = VornNetClient.Instance;
        if (client is { IsGameOver: true } || Meetings.MeetingHud.Instance != null)
        {
            return;
        }

        // An emergency task held by the local player blocks the button only; a report that names a
        // body goes on.
        if (target == null && LocalHoldsEmergencyTask())
        {
            return;
        }

        if (Data is not { IsDead: false })
        {
            return;
        }

        // Runs on every client that gets this far, before the host's own checks; CoStartMeeting
        // clears it again with RemoveSelf.
        Meetings.MeetingRoomManager.Instance.AssignSelf(this, target);
        if (client is { AmHost: false })
        {
            return;
        }

        if (!HostAcceptsReport(target))
        {
            return;
        }

        if (ShipStatus.Instance is { } ship && ship.CheckTaskCompletion())
        {
            return;
        }

        Log.Info($"PlayerControl: accepted the report of player {PlayerId} over {(target != null ? target.PlayerId : EmergencyReportId)}");
        ReportsAccepted++;
        World.GetService<IHudManager>()?.OpenMeetingRoom(this);
        RpcStartMeeting(target);
    }

    /// <summary>How many reports the host accepted from this player.</summary>
    public int ReportsAccepted { get; private set; }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        RunFixedStep();
    }

    /// <summary>One fixed step of the player: the light, ghost visibility and, for the local player, the scan.</summary>
    internal void RunFixedStep()
    {
        // In the lobby no ship exists and the light keeps its template's radius.
        if (MyLight != null && ShipStatus.Instance is { } ship)
        {
            MyLight.LightRadius = ship.CalculateLightRadius(Data);
        }

        var records = GameData.Instance;
        var data = Data;
        if (records == null || data == null)
        {
            return;
        }

        // A dead player shows only where the local player is dead too. The living are left alone
        // here, as their visibility is not this step's to decide.
        if (data.IsDead && LocalPlayer is { Data: { } localData })
        {
            Visible = localData.IsDead;
        }

        LiftOwnGhost(AmOwner && data.IsDead);

        if (!AmOwner)
        {
            return;
        }

        Scan(data);
    }

    private void Scan(GameData.PlayerInfo data)
    {
        var hud = World.GetService<IHudManager>();
        var canMove = CanMove;
        if (data.IsImpostor && canMove && !data.IsDead)
        {
            // The timer runs down only while the impostor is alive and able to move, so time spent
            // unable to move does not shorten the cooldown.
            SetKillTimer(KillTimer - Time.FixedDeltaTime);
            hud?.KillButton?.SetTarget(FindClosestTarget());
        }
        else
        {
            hud?.KillButton?.SetTarget(null);
        }

        // Leaves before the lists are touched, so _itemsInRange keeps the items of the last full
        // scan. A player in a vent goes on, since it still needs its usables.
        if (!canMove && !InVent)
        {
            ClosestUsable = null;
            hud?.UseButton?.SetTarget(null);
            hud?.ReportButton?.SetActive(false);
            return;
        }

        _newItemsInRange.Clear();
        var mayUse = (GameOptions.GhostsDoTasks || !data.IsDead)
            && VornNetClient.Instance is not { IsGameOver: true } && canMove;
        var from = GetTruePosition();
        // The report distance bounds the search for usables as well: one whose collider lies
        // outside this circle is never asked whether it can be used.
        var count = Physics2D.OverlapCircle(from, MaxReportDistance, HitBuffer, new QueryFilter(Constants.Usables));
        IUsable? target = null;
        var best = float.MaxValue;
        var bodyFound = false;
        for (var i = 0; i < count; i++)
        {
            if (HitBuffer[i].Owner is not ColliderComponent collider)
            {
                continue;
            }

            var usables = UsablesOf(collider);
            if (mayUse || InVent)
            {
                foreach (var usable in usables)
                {
                    var distance = usable.CanUse(data, out var canUse, out var couldUse);
                    // Either answer earns an outline, but only canUse can make the target. With a
                    // usable at 0.9 that can be used and one at 0.6 that only could be, both are
                    // outlined and the one at 0.9 is the target.
                    if (canUse || couldUse)
                    {
                        _newItemsInRange.Add(usable);
                    }

                    if (canUse && distance < best)
                    {
                        best = distance;
                        target = usable;
                    }
                }
            }

            if (!bodyFound && mayUse && !data.IsDead && collider.Tag == DeadBody.BodyTag
                && collider.GetComponent<DeadBody>() is { Enabled: true } body)
            {
                var bodyAt = body.TruePosition;
                // The query finds colliders that merely touch the circle, so the distance is
                // measured again to the body's own position, and a wall between also rules it out.
                bodyFound = Vector2.Distance(from, bodyAt) <= MaxReportDistance
                    && !PhysicsHelpers.AnythingBetween(from, bodyAt, Constants.ShipAndObjectsMask, false);
            }
        }

        // Runs backwards because RemoveAt shifts the later items. With A and B outlined and B and
        // C found, B is matched and taken off the new list, A loses its outline, and the loop
        // below adds C.
        for (var i = _itemsInRange.Count - 1; i >= 0; i--)
        {
            var item = _itemsInRange[i];
            var at = IndexOfSame(_newItemsInRange, item);
            if (at < 0)
            {
                item.SetOutline(false, false);
                _itemsInRange.RemoveAt(i);
            }
            else
            {
                _newItemsInRange.RemoveAt(at);
                item.SetOutline(true, ReferenceEquals(item, target));
            }
        }

        foreach (var item in _newItemsInRange)
        {
            item.SetOutline(true, ReferenceEquals(item, target));
            _itemsInRange.Add(item);
        }

        ClosestUsable = target;
        hud?.UseButton?.SetTarget(target);
        hud?.ReportButton?.SetActive(bodyFound);
    }

    private static int IndexOfSame(List<IUsable> items, IUsable item)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (ReferenceEquals(items[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    private IUsable[] UsablesOf(ColliderComponent collider)
    {
        // Components are looked up once per collider and empty results are kept too, so a usable
        // added to the object later is not seen while the entry lasts.
        if (Cache.TryGetValue(collider, out var cached))
        {
            return cached;
        }

        _usableScratch.Clear();
        collider.GameObject.GetComponents(_usableScratch);
        // Copied out because the scratch list is cleared for the next collider, which would empty
        // a cached reference to it.
        var usables = _usableScratch.Count == 0 ? [] : _usableScratch.ToArray();
        Cache[collider] = usables;
        return usables;
    }

    private static bool LocalHoldsEmergencyTask()
    {
        if (LocalPlayer is not { } local)
        {
            return false;
        }

        foreach (var task in local.MyTasks)
        {
            if (PlayerTask.TaskIsEmergency(task))
            {
                return true;
            }
        }

        return false;
    }

    // Only the owner counts its own emergencies down, so the host keeps every other reporter's count itself; a body
    // report names a dead record whose body lies here.
    private bool HostAcceptsReport(GameData.PlayerInfo? target)
    {
        if (target != null)
        {
            if (!target.IsDead || !BodyExists(target.PlayerId))
            {
                Log.Warning($"PlayerControl: dropped a report by player {PlayerId} over {target.PlayerId}, who has no body");
                return false;
            }

            return true;
        }

        var ship = ShipStatus.Instance;
        // The call passes from exactly 15 seconds on, with the cooldown at 0 or below and at least
        // one emergency left; without a ship it is refused.
        if (ship == null || ship.Timer < EmergencyMinTimer || ship.EmergencyCooldown > 0f || RemainingEmergencies <= 0)
        {
            Log.Warning($"PlayerControl: dropped an emergency call by player {PlayerId} that the button would not allow");
            return false;
        }

        // The host's own call is deducted in CoStartMeeting, so counting it here as well would
        // cost two.
        if (!AmOwner)
        {
            RemainingEmergencies--;
        }

        return true;
    }

    private bool BodyExists(byte parentId)
    {
        // Inactive bodies count too. RefusedReport also relies on this to tell a body out of reach
        // from one that does not exist here.
        foreach (var body in World.FindObjectsOfType<DeadBody>(includeInactive: true))
        {
            if (body.ParentId == parentId)
            {
                return true;
            }
        }

        return false;
    }
}
