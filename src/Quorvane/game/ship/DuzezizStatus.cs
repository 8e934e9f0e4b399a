using System.Collections;
using System.Numerics;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Systems;

namespace Quorvane.Game.Ship;

/// <summary>
/// The airship: ladders, the gap platform and the maze, light zones that dim crewmates, the helicopter as its one
/// critical sabotage, and after every meeting each player chooses where to reappear.
/// </summary>
public class DuzezizStatus : ShipStatus
{
    public static readonly Vector2 FreePlaySpawn = new(-0.66f, -0.5f);

    public Ladder[] Ladders { get; private set; } = [];

    public MovingPlatformBehaviour? GapPlatform { get; private set; }

    public LightAffector[] LightAffectors { get; private set; } = [];

    /// <summary>The spray over the shower cubicle, running while the wash screen is open; none on a map without it.</summary>
    public IParticleSystem? ShowerParticles { get; set; }

    /// <summary>Where the spawn chooser parks the player while it chooses, off every map; players snap there over the wire.</summary>
    public static readonly Vector2 SpawnChooserParkPoint = new(-25f, 40f);

    /// <summary>The places the spawn chooser picks its offer from.</summary>
    public List<SpawnPlace> SpawnLocations { get; } = [];

    public override void HandleEnable()
    {
        if (Systems != null)
        {
            return;
        }

        Ladders = [.. GetComponentsInChildren<Ladder>(includeInactive: true)];
        GapPlatform = GetComponentInChildren<MovingPlatformBehaviour>(includeInactive: true);
        LightAffectors = [.. GetComponentsInChildren<LightAffector>(includeInactive: true)];

        // The maze system's maker lays the maze on the host as the table is built, before the first state.
        base.HandleEnable();
        if (World.GetService<IFollowerCamera>() is { } follower)
        {
            follower.ShakeAmount = 0f;
            follower.ShakePeriod = 0f;
        }
    }

    /// <summary>The ladder end numbered <paramref name="id"/>, or none.</summary>
    public Ladder? FindLadder(byte id)
    {
        foreach (var ladder in Ladders)
        {
            if (ladder.Id == id)
            {
                return ladder;
            }
        }

        return null;
    }

    /// <summary>Only the helicopter is critical here; nothing else is repaired, so no reactor or oxygen code goes out.</summary>
    public override void RepairGameOverSystems()
    {
        if (Systems != null && Systems.TryGetValue(SystemTypes.Reactor, out var system) && system is ICriticalSabotage heli)
        {
            heli.ClearSabotage();
        }
    }

    public override float CalculateLightRadius(Game.Records.GameData.PlayerInfo? player)
    {
        var radius = base.CalculateLightRadius(player);
        if (player == null || player.IsImpostor || player.Object?.Collider?.Collider is not { } body)
        {
            return radius;
        }

        foreach (var zone in LightAffectors)
        {
            if (zone.Hitbox != null && body.IsTouching(zone.Hitbox))
            {
                radius *= zone.Multiplier;
            }
        }

        return radius;
    }

    public override void OnMeetingCalled() => GapPlatform?.MeetingCalled();

    public override void SpawnPlayer(PlayerControl player, int numPlayers, bool initialSpawn)
    {
        if (World.GetService<ITutorialScene>() != null)
        {
            player.SnapTo(FreePlaySpawn);
        }
        else if (initialSpawn)
        {
            player.SnapTo(InitialSpawnCenter);
        }
        else
        {
            // The chooser places the player afterwards; until then it stays where it is.
            player.Halt();
        }
    }

    /// <summary>The spawn chooser: shown over the ship until the player picked a place or had one picked for it.</summary>
    public override IEnumerator PrespawnStep()
    {
        var wait = World.GetService<ITaskScreens>()?.OpenSpawnChooser(SpawnLocations);
        if (wait != null)
        {
            yield return wait;
        }
    }
}
