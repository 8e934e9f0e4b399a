using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Pellux;
using Quorvane.Core.Audio;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Records;
using VornNet;

namespace Quorvane.Game.Lobby;

/// <summary>
/// The networked object that stands for the lobby: being spawned and despawned is all it shares. Locally it plays
/// the drop-ship hum, shakes the camera a little, keeps the HUD's options summary current and offers its seats and
/// rooms to the players' spawn-in.
/// </summary>
public sealed class LobbyBehaviour : VornNetObject
{
    public const string AmbienceName = "DropShipAmb";

    public const float AmbiencePitch = 1.2f;

    /// <summary>Seconds of fixed steps between two refreshes of the HUD summary.</summary>
    public const float SummaryPeriod = 0.25f;

    /// <summary>Players the summary is built for while there are no records yet.</summary>
    public const int PlayersWithoutRecords = 10;

    public const float SpawnVolume = 0.75f;

    public const float ShakeAmount = 0.03f;

    public const float ShakePeriod = 400f;

    private static readonly WorldLocal<LobbyBehaviour?> InstanceLocal = new();

    private float _timer;

    /// <summary>The live lobby object of the current world, or null.</summary>
    public static LobbyBehaviour? Instance
    {
        get => InstanceIn(World.Current);
        set => InstanceLocal.Value = value;
    }

    /// <summary>Seats: a player takes seat <c>PlayerId % count</c>, drawn mirrored above seat 4.</summary>
    public IReadOnlyList<Vector2> SpawnPositions { get; set; } = [];

    /// <summary>Played at <see cref="SpawnVolume"/> when a player appears on its seat.</summary>
    public AudioClip? SpawnSound { get; set; }

    public AudioClip? DropShipSound { get; set; }

    /// <summary>The lobby's rooms, for footsteps and the HUD's room label while no ship exists.</summary>
    public IReadOnlyList<PlainShipRoom> AllRooms { get; set; } = [];

    /// <summary>
    /// The one living in <paramref name="world"/>, for code that stands outside that world's step, such as test
    /// support reading another client; game code asks <see cref="Instance"/>.
    /// </summary>
    public static LobbyBehaviour? InstanceIn(World world)
    {
        var lobby = InstanceLocal.Get(world);
        return Exists(lobby) ? lobby : null;
    }

    /// <summary>The seat of a player and whether it is drawn mirrored; null without seats.</summary>
    public (int Seat, bool Mirrored)? SeatOf(byte playerId)
    {
        if (SpawnPositions.Count == 0)
        {
            return null;
        }

        var seat = playerId % SpawnPositions.Count;
        return (seat, seat > 4);
    }

    // Nothing of the lobby travels but its spawn and despawn.
    public override void HandleRpc(byte callId, MessageReader reader)
    {
    }

    public override bool Serialize(MessageWriter writer, bool initialState) => false;

    public override void Deserialize(MessageReader reader, bool initialState)
    {
    }

    public override void HandleDestroy()
    {
        // Only the hum: the rest of the lobby's sounds may still be fading out under the match's start.
        if (SoundManager.InstanceExists)
        {
            SoundManager.Instance.StopNamedSound(AmbienceName);
        }

        if (InstanceLocal.Get(World) == this)
        {
            InstanceLocal.Set(World, null);
        }

        base.HandleDestroy();
    }

    protected override void Awake()
    {
        base.Awake();
        InstanceLocal.Set(World, this);
    }

    protected override void Start()
    {
        base.Start();
        var sound = SoundManager.Instance;
        sound.StopAllSound();
        var hum = sound.PlayNamedSound(AmbienceName, DropShipSound, loop: true);
        hum.Loop = true;
        hum.Pitch = AmbiencePitch;
        if (World.GetService<IFollowerCamera>() is { } camera)
        {
            camera.ShakeAmount = ShakeAmount;
            camera.ShakePeriod = ShakePeriod;
        }

        foreach (var player in PlayerControl.AllPlayerControls)
        {
            player.UpdatePlatformIcon();
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        _timer += Time.FixedDeltaTime;
        if (_timer < SummaryPeriod)
        {
            return;
        }

        _timer = 0f;
        if (World.GetService<IHudManager>()?.GameSettings is not { } settings)
        {
            return;
        }

        var records = GameData.Instance;
        if (settings.GetComponent<TextRenderer>() is { } text)
        {
            text.Text = PlayerControl.GameOptions.ToHudString(records != null ? records.PlayerCount : PlayersWithoutRecords);
        }

        settings.SetActive(true);
    }
}
