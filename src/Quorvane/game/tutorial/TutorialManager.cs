using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Records;
using Quorvane.Game.Seams;
using VornNet;
using Quorvane.Services.ChatService;

namespace Quorvane.Game.Tutorial;

/// <summary>
/// The manager of the free-play scene: while it lives, statistics are neither read nor written, and once the ship
/// and the local player exist it sets the practice options and fills the ship's dummy places with dummies that
/// stand still and vote at random.
/// </summary>
public sealed class TutorialManager : DestroyableSingleton<TutorialManager>, ITutorialScene
{
    /// <summary>The free-play scene running in this world; the composition root offers it as the world's service.</summary>
    internal static readonly SceneSlot<TutorialManager> Live = new();

    /// <summary>The ship's match timer at the start: past the emergency button's start lock, so it works at once.</summary>
    public const float StartTimer = 15f;

    /// <summary>The emergency meetings practice allows.</summary>
    public const int EmergencyMeetings = 9;

    /// <summary>The template the dummies are made from; the game client's player template when unset.</summary>
    public Template? PlayerBlueprint { get; set; }

    /// <summary>The dummies made so far, in place order.</summary>
    public List<PlayerControl> Dummies { get; } = [];

    /// <summary>True once the dummies are placed and the tasks dealt.</summary>
    public bool Ready { get; private set; }

    /// <summary>The colour of dummy <paramref name="index"/>: the lowest colours, stepping over the player's saved one.</summary>
    public static int DummyColor(int index, int bodyColor) => index < bodyColor ? index : index + 1;

    /// <summary>The practice options: no discussion, no impostor, nine emergency meetings.</summary>
    public static GameOptionsData PracticeOptions() => new()
    {
        DiscussionTime = 0,
        NumImpostors = 0,
        NumEmergencyMeetings = EmergencyMeetings,
    };

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance)
        {
            return;
        }

        Live.Claim(World, this);
        StatsManager.Instance = new TutorialStatsManager();
        StartCoroutine(RunTutorial());
        if (DiscordManager.InstanceExists)
        {
            DiscordManager.Instance.SetHowToPlay();
        }
    }

    protected override void OnDestroy()
    {
        if (IsRegisteredInstance)
        {
            // A new store reads the file again on first use, so free play leaves no trace in the counters.
            StatsManager.Instance = new StatsManager();
            Live.Release(World, this);
        }

        base.OnDestroy();
    }

    private IEnumerator RunTutorial()
    {
        while (ShipStatus.Instance == null)
        {
            yield return null;
        }

        var ship = ShipStatus.Instance!;
        ship.Timer = StartTimer;
        while (PlayerControl.LocalPlayer == null)
        {
            yield return null;
        }

        var local = PlayerControl.LocalPlayer;

        // Set here only: the practice game has no other client to send the options to.
        PlayerControl.GameOptions = PracticeOptions();
        local.RpcSetInfected([]);

        var client = VornNetClient.Instance;
        var blueprint = PlayerBlueprint ?? client?.PlayerBlueprint;
        var records = GameData.Instance;
        if (blueprint == null || records == null || client == null)
        {
            Log.Error("TutorialManager: free play needs the player template, the game records and the game client");
            yield break;
        }

        var bodyColor = SaveManager.BodyColor;
        for (var i = 0; i < ship.DummyLocations.Count; i++)
        {
            var dummy = MakeDummy(blueprint, records, client, ship.DummyLocations[i], i, bodyColor);
            if (dummy != null)
            {
                Dummies.Add(dummy);
            }
        }

        ship.Begin();
        Ready = true;
    }

    private PlayerControl? MakeDummy(Template blueprint, GameData records, VornNetClient client, System.Numerics.Vector2 place, int index, int bodyColor)
    {
        var id = records.GetAvailableId();
        if (id < 0)
        {
            Log.Error("TutorialManager: no player id is left for dummy " + (index + 1));
            return null;
        }

        var dummy = World.Templates.Instantiate(blueprint).GetComponent<PlayerControl>();
        if (dummy == null)
        {
            Log.Error("TutorialManager: the player template made no player");
            return null;
        }

        dummy.PlayerId = (byte)id;
        var record = records.AddPlayer(dummy);
        client.Spawn(dummy, VornNetClient.HostInherit, SpawnFlags.None);
        record.DontCensorName = true;
        dummy.IsDummy = true;
        dummy.SnapTo(place);
        if (dummy.GetComponent<DummyBehaviour>() is { } voter)
        {
            voter.Enabled = true;
        }

        if (dummy.NetTransform is { } transform)
        {
            transform.Enabled = false;
        }

        dummy.SetName(TranslationController.Instance.GetString(StringNames.Dummy) + " " + (index + 1), dontCensor: true);
        var color = DummyColor(index, bodyColor);
        dummy.SetColor(color);
        dummy.SetHat(0, color);
        dummy.SetSkin(0);
        dummy.SetPet(0);
        records.RpcSetTasks(dummy.PlayerId, []);
        return dummy;
    }
}
