using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Maps.Doors;
using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Game.Ship.Objects;

/// <summary>A door sensor: it notes every living player who walks through, once per player every few seconds, and blinks.</summary>
public sealed class SecurityLogger : Behaviour
{
    public const int MaxPlayers = 15;

    private static readonly QueryFilter PlayersOnly = new(Constants.PlayersOnlyMask);

    // Shared by every sensor: they step one after another on the main thread.
    private static readonly Collider2D[] Hits = new Collider2D[MaxPlayers];

    public const float BlinkStep = 0.1f;

    // The blink runs on the sensor's own step rather than as a routine, so a passing player costs no allocation.
    private float _blinkClock = -1f;

    public SecurityLogBehaviour? LogParent { get; set; }

    public DoorSensorLocation MyLocation { get; set; }

    public float Cooldown { get; set; } = 5f;

    public SpriteRenderer? Image { get; set; }

    public ColliderComponent? Sensor { get; set; }

    /// <summary>Seconds until each player id may be logged again.</summary>
    public float[] Timers { get; } = new float[MaxPlayers];

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        Step(Time.FixedDeltaTime);
    }

    public void Step(float deltaTime)
    {
        for (var i = 0; i < Timers.Length; i++)
        {
            Timers[i] -= deltaTime;
        }

        Blink(deltaTime);

        if (PlayerControl.LocalPlayer is { } local && HoldsCommsRepair(local))
        {
            return;
        }

        if (Sensor?.Collider is not { } sensor || LogParent == null)
        {
            return;
        }

        var count = Physics2D.OverlapCollider(sensor, Hits, PlayersOnly);
        for (var i = 0; i < count; i++)
        {
            var player = PlayerOf(Hits[i]);
            if (player == null || player.Data is not { IsDead: false } || player.PlayerId >= MaxPlayers || Timers[player.PlayerId] >= 0f)
            {
                continue;
            }

            Timers[player.PlayerId] = Cooldown;
            LogParent.LogPlayer(player, MyLocation);
            _blinkClock = 0f;
        }
    }

    private static bool HoldsCommsRepair(PlayerControl local)
    {
        foreach (var task in local.MyTasks)
        {
            if (task is IHudOverrideTask)
            {
                return true;
            }
        }

        return false;
    }

    private static PlayerControl? PlayerOf(Collider2D hit)
    {
        var players = PlayerControl.AllPlayerControls;
        for (var i = 0; i < players.Count; i++)
        {
            if (ReferenceEquals(players[i].Collider?.Collider, hit))
            {
                return players[i];
            }
        }

        return null;
    }

    /// <summary>A tenth of a second after a passage the light takes its location's colour, a tenth later it is dim white again.</summary>
    private void Blink(float deltaTime)
    {
        if (_blinkClock < 0f)
        {
            return;
        }

        var before = _blinkClock;
        _blinkClock += deltaTime;
        if (before < BlinkStep && _blinkClock >= BlinkStep && Image != null && LogParent != null)
        {
            Image.Color = LogParent.BarColors[(int)MyLocation];
        }

        if (_blinkClock >= 2f * BlinkStep)
        {
            _blinkClock = -1f;
            if (Image != null)
            {
                Image.Color = new Color(1f, 1f, 1f, 0.5f);
            }
        }
    }
}
