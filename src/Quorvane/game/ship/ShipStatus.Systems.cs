using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Pellux;
using Quorvane.Core.Audio;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Rooms;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Records;
using VornNet;

namespace Quorvane.Game.Ship;

public partial class ShipStatus
{
    public const float ShipShakeAmount = 0.02f;
    public const float ShipShakePeriod = 0.3f;

    private readonly List<IActivatable> _activatables = [];

    /// <summary>The system table, built once when the ship is first enabled; null before.</summary>
    public Dictionary<SystemTypes, ISystemType>? Systems { get; private set; }

    /// <summary>The follower camera's screen shake this map asks for, set when the table is built.</summary>
    public (float Amount, float Period)? CameraShake { get; private set; }

    /// <summary>Always true: the host offers the ship to every send batch, and <see cref="Serialize"/> decides.</summary>
    public override bool IsDirty => true;

    /// <summary>
    /// Builds the system table once, from the map's table in its order, through the world's
    /// <see cref="ShipSystemFactory"/>; the sabotage controller comes last, built from every activatable system.
    /// </summary>
    public virtual void HandleEnable()
    {
        if (Systems != null)
        {
            return;
        }

        Systems = [];
        if (Camera.Main is { } camera)
        {
            camera.BackgroundColor = CameraColor;
        }

        CameraShake = Type switch
        {
            MapType.Ship => (ShipShakeAmount, ShipShakePeriod),
            MapType.Hq => (0f, 0f),
            _ => null,
        };
        if (CameraShake is var (amount, period) && World.GetService<IFollowerCamera>() is { } follower)
        {
            follower.ShakeAmount = amount;
            follower.ShakePeriod = period;
        }

        var factory = ShipSystemFactory.In(World);
        SystemEntryData? sabotage = null;
        foreach (var entry in Map?.Systems ?? [])
        {
            if (entry.Kind == SystemKind.SabotageSystemType)
            {
                sabotage = entry;
                continue;
            }

            AddSystem(factory, entry);
        }

        if (sabotage != null)
        {
            AddSystem(factory, sabotage);
        }

        AddChambers();
    }

    /// <summary>Once before the first step: the chat and the options text leave the screen, and every player's icon is refreshed.</summary>
    public virtual void HandleStart()
    {
        if (World.GetService<IHudManager>() is { } hud)
        {
            hud.Chat?.OnMatchStarted();
            hud.GameSettings?.SetActive(false);
        }

        foreach (var player in PlayerControl.AllPlayerControls)
        {
            player.UpdatePlatformIcon();
        }
    }

    /// <summary>
    /// The ship's state: one sub-message per system in ascending id, tagged with the id, for every system when
    /// <paramref name="initialState"/> is set and for the dirty ones otherwise. False when nothing was written.
    /// </summary>
    public override bool Serialize(MessageWriter writer, bool initialState)
    {
        if (Systems == null)
        {
            return false;
        }

        var any = false;
        foreach (var key in SystemTypeHelpers.AllTypes)
        {
            if (!Systems.TryGetValue(key, out var system) || !(initialState || system.IsDirty))
            {
                continue;
            }

            writer.StartMessage((byte)key);
            system.Serialize(writer, initialState);
            writer.EndMessage();
            any = true;
        }

        return any;
    }

    /// <summary>Hands each sub-message to the system of its tag; a tag the ship has no system for is skipped.</summary>
    public override void Deserialize(MessageReader reader, bool initialState)
    {
        while (reader.BytesRemaining > 0)
        {
            var sub = reader.ReadMessage();
            if (Systems != null && Systems.TryGetValue((SystemTypes)sub.Tag, out var system))
            {
                system.Deserialize(sub, initialState);
            }
        }
    }

    /// <summary>The vision radius of a player: full when dead or absent, the impostor's modifier, else by the lights.</summary>
    public virtual float CalculateLightRadius(GameData.PlayerInfo? player)
    {
        if (player == null || player.IsDead)
        {
            return MaxLightRadius;
        }

        var options = PlayerControl.GameOptions;
        if (player.IsImpostor)
        {
            return MaxLightRadius * options.ImpostorLightMod;
        }

        var t = LightValue() / 255f;
        return (MinLightRadius + ((MaxLightRadius - MinLightRadius) * t)) * options.CrewLightMod;
    }

    /// <summary>Ends a running critical sabotage when a meeting opens; only the host's table changes.</summary>
    public virtual void RepairGameOverSystems()
    {
        var local = PlayerControl.LocalPlayer;
        RepairSystem(SystemTypes.Laboratory, local, 16);
        RepairSystem(SystemTypes.Reactor, local, 16);
        RepairSystem(SystemTypes.LifeSupp, local, 16);
    }

    /// <summary>What must happen before players appear after an ejection or at the start; nothing on this ship.</summary>
    public virtual System.Collections.IEnumerator PrespawnStep()
    {
        yield break;
    }

    /// <summary>Called on every client when a meeting starts, after any open task screen closed.</summary>
    public virtual void OnMeetingCalled()
    {
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        HandleEnable();
    }

    protected override void Start()
    {
        base.Start();
        HandleStart();
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        var client = VornNetClient.Instance;
        if (client == null || PlayerControl.LocalPlayer == null || SteppingStopped)
        {
            return;
        }

        var step = Time.FixedDeltaTime;
        Timer += step;
        EmergencyCooldown -= step;
        GameData.Instance?.RecomputeTaskCounts();
        if (client.AmHost && BeginCalled)
        {
            CheckEndCriteria();
        }

        if (client.AmClient && Systems != null)
        {
            foreach (var key in SystemTypeHelpers.AllTypes)
            {
                if (Systems.TryGetValue(key, out var system))
                {
                    system.Detoriorate(step);
                }
            }
        }
    }

    /// <summary>The lights' level; full on a map without a lights system.</summary>
    private byte LightValue() =>
        Systems != null && Systems.TryGetValue(SystemTypes.Electrical, out var system) && system is SwitchSystem lights ? lights.Value : SwitchSystem.MaxValue;

    private void AddSystem(ShipSystemFactory factory, SystemEntryData entry)
    {
        var system = factory.Create(entry, this, _activatables);
        if (system == null)
        {
            return;
        }

        if (!Systems!.TryAdd(entry.Key, system))
        {
            Log.Warning($"ShipStatus: the system table has {entry.Key} twice; the second is left out");
            return;
        }

        if (system is IActivatable activatable)
        {
            _activatables.Add(activatable);
        }
    }

    // Each decontamination chamber among the ship's pieces is a system under its own key.
    private void AddChambers()
    {
        foreach (var chamber in GetComponentsInChildren<DeconSystem>(includeInactive: true))
        {
            if (!Systems!.TryAdd(chamber.TargetSystem, chamber))
            {
                Log.Warning($"ShipStatus: a chamber's key {chamber.TargetSystem} is taken; the chamber is left out");
            }
        }
    }

    private void StopEverySound()
    {
        if (SoundManager.InstanceExists)
        {
            SoundManager.Instance.StopAllSound();
        }
    }
}
