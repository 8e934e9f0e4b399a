/*
 * Checks how a ship drives its table of systems: calls sent and received, full and delta state,
 * the order in which the factory is asked, the fixed step, and the ship's effect on camera, chat
 * and light. Network tests begin with Match, which joins a host and a client through a fake
 * matchmaker, and then use ShipIn to put a ship into one or both worlds; the others run on a lone
 * client. ShipIn registers TestSystem with the factory before it builds, and the System helper
 * depends on that, because it casts what it finds to TestSystem. Disposables handed to Own are
 * released in Dispose.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Testing;
using Pellux;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Rooms;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Records;
using Quorvane.Testing.Net;
using Quorvane.Ui.Hud;
using VornNet;

namespace Quorvane.Tests.Game.Ship;

public sealed class ShipSystemsTests : IDisposable
{
    private const uint ShipNetId = 77;

    // Player positions stream unreliably from the moment a player exists, so a joiner may hear of one before it
    // is told of the player, and keeps the state until then.
    private readonly LogCapture _log = new LogCapture().Expect(LogLevel.Warning, "Stored data for ");
    private readonly List<IDisposable> _owned = [];

    public void Dispose()
    {
        // Newest first: Match adds the server before the two clients, so the clients shut down
        // while their server still exists. The log capture outlasts them all.
        for (var i = _owned.Count - 1; i >= 0; i--)
        {
            _owned[i].Dispose();
        }

        _log.Dispose();
    }

    /// <summary>
    /// The amount travels as one byte, so the higher bits are lost: 0x1C4 arrives as 0xC4, while
    /// 0x83 fits and is unchanged.
    /// </summary>
    [Theory]
    [InlineData(0x83, 0x83)]
    [InlineData(0x1C4, 0xC4)]
    public void AClientsRepairGoesToTheHostAsSystemPlayerAndTheAmountsLowByte(int amount, byte sent)
    {
        var (server, host, client) = Match();
        var ship = ShipIn(client);
        var playerNetId = client.In(() => PlayerControl.LocalPlayer!.NetId);

        // Counting the messages already received makes the index below pick the first one that
        // arrives after the repair.
        var before = server.ReceivedWithTag(Tags.GameDataTo).Count;
        client.In(() => ship.RpcRepairSystem(SystemTypes.Electrical, amount));

        var message = server.WaitForTag(Tags.GameDataTo, before + 1)[before];
        Assert.Equal(server.PeerWithId(client.Client.ClientId).EndPoint, message.From);
        var reader = message.Read();
        // The fields must be read in wire order: the game id, the packed id of the one client
        // addressed, then the sub-message with the call.
        Assert.Equal(host.Client.GameId, reader.ReadInt32());
        Assert.Equal(host.Client.ClientId, reader.ReadPackedInt32());
        var call = reader.ReadMessage();
        Assert.Equal(VornNetClient.RpcFlag, call.Tag);
        Assert.Equal(ShipNetId, call.ReadPackedUInt32());
        Assert.Equal((byte)RpcCalls.RepairSystem, call.ReadByte());
        // The call's body is the system id (7 is Electrical), the player's net id in packed form,
        // and the amount byte. Reading all remaining bytes also proves that nothing follows them.
        Assert.Equal([7, .. Packed(playerNetId), sent], call.ReadBytes(call.BytesRemaining));
        // The call only asks the host, so the client's own copy of the system must not have seen a
        // repair.
        Assert.Empty(System(ship, SystemTypes.Electrical).Repairs);
        reader.Recycle();
    }

    [Fact]
    public void OnTheHostARepairChangesTheSystemAtOnceAndSendsNothing()
    {
        var (server, host, client) = Match();
        var hostShip = ShipIn(host);
        var clientShip = ShipIn(client);

        var local = host.In(() =>
        {
            hostShip.RpcRepairSystem(SystemTypes.Electrical, 0x83);
            return PlayerControl.LocalPlayer;
        });
        // The host's call reaches the system directly, with the local player as the one who
        // repairs.
        Assert.Equal([(local, (byte)0x83)], System(hostShip, SystemTypes.Electrical).Repairs);

        // The client's own repair is the marker that whatever the host would have sent has arrived by now.
        var before = server.ReceivedWithTag(Tags.GameDataTo).Count;
        client.In(() => clientShip.RpcRepairSystem(SystemTypes.MedBay, 1));
        server.WaitForTag(Tags.GameDataTo, before + 1);
        host.Step(2);
        // The "or" is part of the pattern, so both tags are limited to messages that came from the
        // host's end point.
        var fromHost = server.Received.Where(m => m.From.Equals(server.PeerWithId(host.Client.ClientId).EndPoint)
            && m.Tag is Tags.GameData or Tags.GameDataTo);
        Assert.DoesNotContain(fromHost, m => HoldsCall(m, ShipNetId, RpcCalls.RepairSystem));
    }

    [Fact]
    public void AnUpdateOnTheHostReachesTheSystemWithThePayloadOnly()
    {
        var (_, host, _) = Match();
        var ship = ShipIn(host);
        host.In(() =>
        {
            var writer = MessageWriter.Get(SendOption.Reliable);
            writer.Write((byte)4);
            writer.Write((byte)9);
            ship.RpcUpdateSystem(SystemTypes.Ventilation, writer);
            writer.Recycle();
        });

        // TestSystem reads its reader to the end, so a system id or player id left in front of the
        // payload would show up here as extra bytes.
        Assert.Equal([4, 9], Assert.Single(System(ship, SystemTypes.Ventilation).Updates).Payload);
    }

    [Fact]
    public void ACleanShipWritesNothingAndSendsNoDataMessage()
    {
        var (server, host, _) = Match();
        var ship = ShipIn(host, spawn: true);
        // Gives the spawned ship time to send its first state, which leaves the systems ready for
        // the clean phase below.
        host.Host.RunFor(TimeSpan.FromSeconds(0.3));

        // The spawn's batch carries the ship's first state; it has left the host but may still be on its way, and
        // counted after the baseline it would pass for a message from a clean ship.
        Poll.Until(() => server.ReceivedWithTag(Tags.GameData).Any(m => HoldsData(m, ship.NetId)), "the ship's first state reached the server");
        var before = server.ReceivedWithTag(Tags.GameData).Count;

        host.Host.RunFor(TimeSpan.FromSeconds(0.5));

        // With no dirty system, a delta must report that nothing was written; the messages
        // received since the baseline are then searched for data under the ship's net id.
        Assert.False(host.In(() => Serialize(ship, initialState: false)).Written);
        var later = server.ReceivedWithTag(Tags.GameData).Skip(before);
        Assert.DoesNotContain(later, m => HoldsData(m, ship.NetId));

        host.In(() => System(ship, SystemTypes.Comms).IsDirty = true);
        Poll.Until(
            () =>
            {
                host.Step();
                return server.ReceivedWithTag(Tags.GameData).Any(m => HoldsData(m, ship.NetId));
            },
            "the dirty system's state to leave");
    }

    [Fact]
    public void AFullStateHoldsOneSubMessagePerSystemInAscendingIdAndADeltaOnlyTheDirtyOnes()
    {
        using var client = Own(new GameClientHost("solo"));
        var ship = ShipIn(client, netId: false);
        System(ship, SystemTypes.Reactor).Value = 0xAA;

        var (written, bytes) = client.In(() => Serialize(ship, initialState: true));

        Assert.True(written);
        // Each group is one sub-message: a two-byte length with the low byte first, the system id
        // as tag, then TestSystem's single state byte. 010003AA is length 1, tag 3 (Reactor),
        // value 0xAA; the other eight systems hold 0.
        Assert.Equal(
            "010003AA 01000700 01000800 01000A00 01000B00 01000E00 01001000 01001100 01002500".Replace(" ", ""),
            Convert.ToHexString(bytes));
        // TestSystem sets IsDirty to initialState when it serializes, so a full state leaves every
        // system dirty.
        Assert.All(ship.Systems!.Values, s => Assert.True(s.IsDirty));

        // This delta's output is thrown away; it is needed to clear the dirty flags left by the
        // full state. Without it the next delta would hold all nine systems and not just Doors,
        // whose entry is length 1, tag 0x10, value 0.
        client.In(() => Serialize(ship, initialState: false));
        System(ship, SystemTypes.Doors).IsDirty = true;
        Assert.Equal("01001000", Convert.ToHexString(client.In(() => Serialize(ship, initialState: false)).Bytes));
    }

    [Fact]
    public void AStateWithAnUnknownTagIsReadPastAndTheRestApplied()
    {
        using var client = Own(new GameClientHost("solo"));
        var ship = ShipIn(client, netId: false);
        // The second entry has length 2, tag 0x2D and the bytes FF FF, and no system has that tag.
        // Its length lets the ship step over it; if the two bytes stayed unread, the entries for
        // systems 7 and 0x25 would be read from the wrong place.
        var reader = MessageReader.Get(Convert.FromHexString("01000305" + "02002DFFFF" + "01000706" + "01002507"));

        client.In(() => ship.Deserialize(reader, initialState: false));

        Assert.Equal(5, System(ship, SystemTypes.Reactor).Value);
        Assert.Equal(6, System(ship, SystemTypes.Electrical).Value);
        Assert.Equal(7, System(ship, SystemTypes.Ventilation).Value);
        reader.Recycle();
    }

    [Fact]
    public void TheFactoryIsAskedForTheFilesKindsInOrderWithTheSabotageLastAndGivenTheActivatables()
    {
        using var client = Own(new GameClientHost("solo"));
        // The returned list is still empty here. The registered delegates fill it while the ship
        // is built, so it shows the order of the factory calls.
        var asked = client.In(() => TestSystem.RegisterEverywhere(ShipSystemFactory.Current));
        var ship = client.In(() => ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2).GetComponent<ShipStatus>()!);

        var map = ShipMapLoader.Load(ShipMapLoader.SpaceshipId);
        // Builds the expected order from the map: all other rows as the file has them, then the
        // sabotage rows moved to the end.
        var fileOrder = map.Systems.Where(s => s.Kind != SystemKind.SabotageSystemType)
            .Concat(map.Systems.Where(s => s.Kind == SystemKind.SabotageSystemType)).Select(s => s.Kind);
        Assert.Equal(fileOrder, asked.Select(e => e.Kind));
        Assert.Equal(SystemKind.SabotageSystemType, asked[^1].Kind);
        var sabotage = System(ship, SystemTypes.Sabotage);
        // A system copies the activatables it is given at the moment it is created. The sabotage
        // system can therefore hold all the others only if it is built after them, and this
        // compares both the members and their order.
        Assert.Equal(asked.Take(asked.Count - 1).Select(e => e.Key), sabotage.Activatables.Cast<TestSystem>().Select(s => s.Entry.Key));
        Assert.Equal(30f, System(ship, SystemTypes.Reactor).Entry.Duration);
    }

    [Fact]
    public void KindsWithoutAClassAreLeftOutOfTheTable()
    {
        using var client = Own(new GameClientHost("solo"));
        var ship = client.In(() =>
        {
            var factory = ShipSystemFactory.Current;
            // The kinds are copied into a list first, so the loop doesn't walk a collection that
            // Unregister may be changing.
            foreach (var kind in factory.RegisteredKinds.ToList())
            {
                factory.Unregister(kind);
            }

            factory.Register(SystemKind.SwitchSystem, (entry, _, _) => new TestSystem(entry));
            return ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2).GetComponent<ShipStatus>()!;
        });

        Assert.Equal([SystemTypes.Electrical], ship.Systems!.Keys);
        // The state names system 3, which this table lacks, before system 7. The first entry must
        // be passed over without harm so that Electrical still receives its 6.
        var reader = MessageReader.Get(Convert.FromHexString("01000305" + "01000706"));
        client.In(() => ship.Deserialize(reader, initialState: true));
        Assert.Equal(6, System(ship, SystemTypes.Electrical).Value);
        reader.Recycle();
    }

    [Fact]
    public void TheSpaceshipSetsTheCameraBackgroundAndTheFollowersShake()
    {
        using var client = Own(new GameClientHost("solo"));
        var (ship, background, follower) = client.In(() =>
        {
            // Camera and follower must exist before the build, since the ship sets them while it
            // is being built. The white start keeps an untouched background from passing for one
            // the ship has set.
            var camera = new GameObject("Main Camera") { Tag = Engine.Drawing.Camera.MainCameraTag }.AddComponent<Engine.Drawing.Camera>();
            camera.BackgroundColor = Engine.Drawing.Color.White;
            var follow = camera.GameObject.AddComponent<FollowerCamera>();
            var built = ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2).GetComponent<ShipStatus>()!;
            return (built, camera.BackgroundColor, follow);
        });

        Assert.Equal(ship.CameraColor, background);
        Assert.Equal((0.02f, 0.3f), ship.CameraShake);
        Assert.Equal((0.02f, 0.3f), (follower.ShakeAmount, follower.ShakePeriod));
    }

    [Fact]
    public void TheShipsStartClosesAndHidesTheChatAndTheOptionsText()
    {
        var (_, host, _) = Match();
        var (chat, settings) = host.In(() =>
        {
            // Both the chat content and the settings text are made visible first; otherwise the
            // later checks for hidden objects would prove nothing.
            var hud = (FakeHud)host.World.GetService<IHudManager>()!;
            var window = Quorvane.Chat.ChatBuilder.Build(hud.GameObject);
            hud.Chat = window;
            window.Content!.SetActive(true);
            hud.GameSettings = new GameObject("GameSettings");
            return (window, hud.GameSettings);
        });

        ShipIn(host);
        // Building alone is not enough: the ship's start runs with this step, and that is what
        // hides the chat and the text.
        host.Step();

        host.In(() =>
        {
            Assert.False(chat.IsOpen);
            Assert.False(chat.GameObject.ActiveSelf);
        });
        Assert.False(settings.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false, 5f)]
    [InlineData(true, true, 5f)]
    [InlineData(false, true, 5f * 1.25f)]
    [InlineData(false, false, 5f * 0.5f)]
    public void TheLightRadiusIsFullForTheDeadAndModifiedForTheLiving(bool dead, bool impostor, float radius)
    {
        using var client = Own(new GameClientHost("solo"));
        var ship = ShipIn(client, netId: false);
        var value = client.In(() =>
        {
            // The two modifiers differ from each other and from 1, so a swapped or missing one
            // shows. From the full radius of 5, a living crewmate gets 2.5, a living impostor
            // 6.25, and the dead keep 5 whatever their role.
            PlayerControl.GameOptions = new GameOptionsData { CrewLightMod = 0.5f, ImpostorLightMod = 1.25f };
            return ship.CalculateLightRadius(new GameData.PlayerInfo(3) { IsDead = dead, IsImpostor = impostor });
        });

        Assert.Equal(radius, value, 4);
        // A null player is valid input and gets the full radius.
        Assert.Equal(5f, client.In(() => ship.CalculateLightRadius(null)));
    }

    [Fact]
    public void WithoutALocalPlayerTheShipDoesNotStep()
    {
        using var client = Own(new GameClientHost("solo"));
        var ship = ShipIn(client, netId: false);

        // Half a second passes with a ship but no local player, so the timers and the systems'
        // elapsed time must all still be zero.
        client.Host.RunFor(TimeSpan.FromSeconds(0.5));

        Assert.Equal(0f, ship.Timer);
        Assert.Equal(0f, ship.EmergencyCooldown);
        Assert.Equal(0f, System(ship, SystemTypes.Reactor).Deteriorated);
    }

    [Fact]
    public void EachFixedStepAdvancesTheTimersAndEverySystemOnAClientWithAnId()
    {
        var (_, host, _) = Match();
        var ship = ShipIn(host);
        // The ship's timers are compared as differences, so the test doesn't depend on the values
        // they start with.
        var before = (ship.Timer, ship.EmergencyCooldown);

        host.Step(3);

        // Three frames of 1/30 s are six fixed steps of 1/60 s.
        Assert.Equal(before.Timer + 0.1f, ship.Timer, 4);
        Assert.Equal(before.EmergencyCooldown - 0.1f, ship.EmergencyCooldown, 4);
        // The systems' elapsed time is compared with no baseline, so the world must not be stepped
        // between ShipIn and Step(3).
        Assert.All(ship.Systems!.Values.Cast<TestSystem>(), s => Assert.Equal(0.1f, s.Deteriorated, 4));
    }

    /// <summary>
    /// A payload starts with the system id; for repairs and updates the player's packed net id
    /// comes next. 2F, 30 and FF are the unknown systems 47, 48 and 255, while 07 and 25 are known
    /// systems whose second byte, 0 or 0x63 (99), matches no player.
    /// </summary>
    [Theory]
    [InlineData(RpcCalls.RepairSystem, "2F 00 01", "system 47")]
    [InlineData(RpcCalls.RepairSystem, "07 00 01", "names no player")]
    [InlineData(RpcCalls.CloseDoorsOfType, "30", "system 48")]
    [InlineData(RpcCalls.UpdateSystem, "FF 00 01 02", "system 255")]
    [InlineData(RpcCalls.UpdateSystem, "25 63 01 02", "names no player")]
    public void TheHostDropsCallsForUnknownSystemsOrPlayers(RpcCalls call, string payload, string reason)
    {
        var (_, host, _) = Match();
        var ship = ShipIn(host);
        _log.Expect(LogLevel.Warning, "ShipStatus: dropped call");

        var reader = MessageReader.Get(Convert.FromHexString(payload.Replace(" ", "")));
        host.In(() => ship.HandleRpc((byte)call, reader));
        reader.Recycle();

        _log.AssertLogged(LogLevel.Warning, reason);
        // The call is spread over all systems in the check because a dropped call must not land on
        // a different one either.
        Assert.All(ship.Systems!.Values.Cast<TestSystem>(), s => Assert.Empty(s.Repairs));
        Assert.All(ship.Systems!.Values.Cast<TestSystem>(), s => Assert.Empty(s.Updates));
    }

    [Fact]
    public void AReceivedRepairNamingAPlayerReachesItsSystem()
    {
        var (_, host, _) = Match();
        var ship = ShipIn(host);
        var player = host.In(() => PlayerControl.LocalPlayer!);
        // The same layout a client sends: system 7, the packed net id, then the amount 0x42, which
        // the system must receive unchanged together with the player that was looked up.
        var reader = MessageReader.Get([0x07, .. Packed(player.NetId), 0x42]);

        host.In(() => ship.HandleRpc((byte)RpcCalls.RepairSystem, reader));
        reader.Recycle();

        Assert.Equal([(player, (byte)0x42)], System(ship, SystemTypes.Electrical).Repairs);
    }

    // The typed lookup finds the ship itself where a player is named: one warning, the lookup's, and no repair.
    [Theory]
    [InlineData(RpcCalls.RepairSystem)]
    [InlineData(RpcCalls.UpdateSystem)]
    public void ACallNamingAnObjectThatIsNoPlayerIsDroppedWithTheLookupsOneWarning(RpcCalls call)
    {
        var (_, host, _) = Match();
        var ship = ShipIn(host);
        _log.Expect(LogLevel.Warning, "VornNetClient: object ");
        var reader = MessageReader.Get([0x07, .. Packed(ship.NetId), 0x01, 0x02]);

        host.In(() => ship.HandleRpc((byte)call, reader));
        reader.Recycle();

        // Lines about stored data are left out because joining may log them in any match.
        // Assert.Single then fails if the ship adds a warning of its own to the lookup's.
        var warning = Assert.Single(_log.Lines, l => l.Level >= LogLevel.Warning && !l.Message.StartsWith("Stored data for ", StringComparison.Ordinal));
        Assert.Equal($"VornNetClient: object {ship.NetId} is a {ship.GetType().Name}, not a PlayerControl; the reference is dropped", warning.Message);
        Assert.All(ship.Systems!.Values.Cast<TestSystem>(), s => Assert.Empty(s.Repairs));
        Assert.All(ship.Systems!.Values.Cast<TestSystem>(), s => Assert.Empty(s.Updates));
    }

    private static TestSystem System(ShipStatus ship, SystemTypes key) => (TestSystem)ship.Systems![key];

    /// <summary>
    /// Gives the variable-length form of a number, for splicing into hand-made payloads. Passing
    /// false leaves the header out, and the bytes are taken before Recycle, after which the writer
    /// must not be used.
    /// </summary>
    private static byte[] Packed(uint value)
    {
        var writer = MessageWriter.Get(SendOption.None);
        writer.WritePacked(value);
        var bytes = writer.ToByteArray(false);
        writer.Recycle();
        return bytes;
    }

    /// <summary>
    /// Calling this changes the ship: the systems update their dirty flags as they write, so two
    /// calls in a row can give different results.
    /// </summary>
    private static (bool Written, byte[] Bytes) Serialize(ShipStatus ship, bool initialState)
    {
        var writer = MessageWriter.Get(SendOption.None);
        var written = ship.Serialize(writer, initialState);
        var bytes = writer.ToByteArray(false);
        writer.Recycle();
        return (written, bytes);
    }

    private static bool HoldsData(FakeServerMessage message, uint netId) => SubMessages(message).Any(s => s.Tag == VornNetClient.DataFlag && s.NetId == netId);

    private static bool HoldsCall(FakeServerMessage message, uint netId, RpcCalls call) =>
        SubMessages(message).Any(s => s.Tag == VornNetClient.RpcFlag && s.NetId == netId && s.First == (byte)call);

    /// <summary>
    /// Flattens a recorded game message into its data and call entries, on which both HoldsData and
    /// HoldsCall search. Other kinds of sub-message are left out, but they are still consumed
    /// whole, so the entries after them are read correctly.
    /// </summary>
    private static List<(byte Tag, uint NetId, int First)> SubMessages(FakeServerMessage message)
    {
        var reader = message.Read();
        var subs = new List<(byte, uint, int)>();
        reader.ReadInt32();
        if (message.Tag == Tags.GameDataTo)
        {
            // A message addressed to one client carries that client's id after the game id; left
            // unread, it would be taken for the start of the first sub-message.
            reader.ReadPackedInt32();
        }

        while (reader.BytesRemaining > 0)
        {
            var sub = reader.ReadMessage();
            if (sub.Tag is VornNetClient.DataFlag or VornNetClient.RpcFlag)
            {
                var netId = sub.ReadPackedUInt32();
                // For a call, the first byte after the net id is the call id. An entry with
                // nothing left gets -1, which no byte equals, so it can't match a call.
                subs.Add((sub.Tag, netId, sub.BytesRemaining > 0 ? sub.ReadByte() : -1));
            }
        }

        reader.Recycle();
        return subs;
    }

    /// <summary>
    /// Returns its argument so that creating and registering fit in one expression. The order of
    /// registration matters, because Dispose runs through it backwards.
    /// </summary>
    private T Own<T>(T disposable)
        where T : IDisposable
    {
        _owned.Add(disposable);
        return disposable;
    }

    /// <summary>
    /// Returns only once the client has its local player and the host counts two players, so tests
    /// may use PlayerControl.LocalPlayer on either side without waiting. The host must open the
    /// game before the client joins, since the join needs its game id.
    /// </summary>
    private (FakeMatchmaker Server, GameClientHost Host, GameClientHost Client) Match()
    {
        var server = Own(new FakeMatchmaker());
        var host = Own(new GameClientHost("host", "Ann"));
        var client = Own(new GameClientHost("client", "Bo"));
        host.HostGame(server);
        client.JoinGame(server, host.Client.GameId);
        GameClientHost.StepAllUntil(() => client.LocalPlayer != null && host.Players.Count == 2, "the client made its own player", host, client);
        return (server, host, client);
    }

    // A ship of the spaceship with a test system for every row of its table, known to the client by a fixed net id
    // (or spawned by the host), so calls can be addressed to it.
    private static ShipStatus ShipIn(GameClientHost client, bool netId = true, bool spawn = false) => client.In(() =>
    {
        // Has to come before the build, because the ship asks the factory for its systems while it
        // is being built.
        TestSystem.RegisterEverywhere(ShipSystemFactory.Current);
        var ship = ShipBuilder.Build(ShipMapLoader.SpaceshipId, GameClientHost.FirstShipSpawnId).GetComponent<ShipStatus>()!;
        if (spawn)
        {
            // A real spawn puts the ship and its first state on the wire; the branch below
            // registers the ship locally and sends nothing itself.
            client.Client.Spawn(ship, VornNetClient.HostInherit);
        }
        else if (netId)
        {
            ship.NetId = ShipNetId;
            ship.OwnerId = VornNetClient.HostInherit;
            // A refused registration fails here, not later as a call that silently finds no ship.
            Assert.True(client.Client.AddNetObject(ship));
        }

        return ship;
    });
}
