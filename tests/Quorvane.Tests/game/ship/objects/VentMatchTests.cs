/*
 * Plays vent travel and vent cleaning through a host and a joined client, and checks that both
 * sides end up with the same picture. Some tests act as a player would, by using vents, clicking
 * arrows, pressing keys or using a console, and then step both sides until the host's tables or
 * the other world show the result. Others hand operations straight to the host's ventilation
 * system to control their sequence ids, covering early, repeated, wrapped and refused ones. Ids of
 * players and vents tie the two worlds together, since each has its own objects. The constructor
 * starts a match for each test and makes the joiner an impostor in both worlds.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Testing;
using Pellux;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Objects.Consoles;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Input.Sticks;
using Engine.Input;
using Quorvane.Testing.Net;
using Xunit.Abstractions;
using Op = Quorvane.Game.Ship.Systems.VentilationSystem.Operation;

namespace Quorvane.Tests.Game.Ship.Objects;

// The host "Ann" is a crewmate and the joiner "Bo" an impostor, in a match through the local game server.
public sealed class VentMatchTests : IDisposable
{
    private readonly StartedMatch _match;
    private readonly LogCapture _log;
    private readonly GameClientHost _host;
    private readonly GameClientHost _client;
    private readonly byte _bo;
    private readonly byte _ann;

    public VentMatchTests(ITestOutputHelper output)
    {
        _match = new StartedMatch(output);
        _log = _match.Log;
        _host = _match.Host;
        _client = _match.Client;
        _bo = _client.In(() => PlayerControl.LocalPlayer!.PlayerId);
        _ann = _host.In(() => PlayerControl.LocalPlayer!.PlayerId);
        // Each side keeps its own records, so the role has to be written to both for them to agree
        // on it.
        foreach (var side in (GameClientHost[])[_host, _client])
        {
            side.In(() => side.Records!.GetPlayerById(_bo)!.IsImpostor = true);
        }
    }

    public void Dispose() => _match.Dispose();

    /// <summary>
    /// The deciding copy: what stands in its tables is what the host accepted.
    /// </summary>
    private VentilationSystem HostVents => (VentilationSystem)_host.Ship!.Systems![SystemTypes.Ventilation];

    /// <summary>
    /// The joiner's copy lags behind the host's for Ann's actions, so tests wait on it, but it
    /// numbers Bo's own operations at once.
    /// </summary>
    private VentilationSystem ClientVents => (VentilationSystem)_client.Ship!.Systems![SystemTypes.Ventilation];

    /// <summary>
    /// The same player is a different object on each side. Single throws if the id is missing or
    /// doubled, so a broken match fails here.
    /// </summary>
    private static PlayerControl Player(GameClientHost side, byte id) => side.Players.Single(p => p.PlayerId == id);

    /// <summary>A vent with a link whose vent has a link of its own, other than the way back.</summary>
    private (Vent First, int FirstSlot, Vent Second, int SecondSlot) Route() => _client.In(() =>
    {
        // Ordering by id makes the search pick the same route on every run.
        foreach (var vent in _client.Ship!.AllVents.OrderBy(v => v.Id))
        {
            // A vent without a link in some slot has null there. The index is kept because the
            // same slot number finds the arrow in Buttons.
            var links = vent.NearbyVents;
            for (var i = 0; i < links.Length; i++)
            {
                if (links[i] is not { } next)
                {
                    continue;
                }

                var onward = next.NearbyVents;
                for (var j = 0; j < onward.Length; j++)
                {
                    // The way back is skipped so that the second move ends at a vent other than
                    // the first; otherwise the final position could not show that both moves
                    // happened.
                    if (onward[j] is { } third && third != vent)
                    {
                        return (vent, i, next, j);
                    }
                }
            }
        }

        throw new InvalidOperationException("the map has no route of two vent moves");
    });

    /// <summary>
    /// Vent distance is measured at the collider, so its offset is subtracted to put the collider
    /// on the vent.
    /// </summary>
    private void StandAt(Vent vent) => _client.In(() =>
    {
        var bo = PlayerControl.LocalPlayer!;
        bo.NetTransform!.SnapTo(vent.Position2D - bo.ColliderOffset);
    });

    /// <summary>
    /// Puts Bo into a vent and returns only when both sides agree. The host's table can fill before
    /// Bo's own client has finished entering, so the second wait is needed before a test clicks
    /// arrows.
    /// </summary>
    private void EnterOnClient(Vent vent)
    {
        StandAt(vent);
        _client.In(vent.Use);
        // A missing entry falls back to byte.MaxValue, since the plain default of 0 could be taken
        // for a vent id.
        GameClientHost.StepAllUntil(() => HostVents.PlayersInsideVents.GetValueOrDefault(_bo, byte.MaxValue) == vent.Id, "the host recorded Bo inside the vent", _host, _client);
        GameClientHost.StepAllUntil(() => _client.In(() => PlayerControl.LocalPlayer!.InVent), "Bo is inside on its own client", _host, _client);
    }

    [Fact]
    public void TheImpostorEntersMovesTwiceAndLeavesAndTheOtherClientSeesIt()
    {
        var (first, firstSlot, second, secondSlot) = Route();
        var last = _client.In(() => second.NearbyVents[secondSlot]!);

        EnterOnClient(first);
        Assert.Same(first, _client.In(() => Vent.CurrentVent));
        Assert.True(_client.In(() => first.Buttons[firstSlot].GameObject.ActiveSelf));
        // Hiding Bo in Ann's world follows later than the table entry, so it is waited for
        // separately.
        GameClientHost.StepAllUntil(() => _host.In(() => !Player(_host, _bo).Visible), "Bo vanished for Ann", _host, _client);

        _client.In(() => first.Buttons[firstSlot].ReceiveClick());
        // The first click has already moved Bo on its own client, so CurrentVent is now the second
        // vent. No wait lies between the clicks, which sends two moves close together.
        _client.In(() => Vent.CurrentVent!.Buttons[secondSlot].ReceiveClick());
        Assert.Same(last, _client.In(() => Vent.CurrentVent));
        // The first vent's arrows must go away once Bo has moved on, or they could be clicked from
        // elsewhere.
        Assert.False(_client.In(() => first.Buttons[firstSlot].GameObject.ActiveSelf));
        GameClientHost.StepAllUntil(() => HostVents.PlayersInsideVents.GetValueOrDefault(_bo) == last.Id, "the host recorded both moves", _host, _client);

        // Looked up by id in the host's world, because last belongs to the client's.
        var lastAt = _host.In(() => _host.Ship!.AllVents.Single(v => v.Id == last.Id).Position2D);
        GameClientHost.StepAllUntil(() => _host.In(() => Vector2.Distance(Player(_host, _bo).GetTruePosition(), lastAt) < 0.05f), "Ann sees Bo at the last vent", _host, _client);

        _client.In(last.Use);
        GameClientHost.StepAllUntil(() => _host.In(() => Player(_host, _bo).Visible), "Bo reappeared for Ann", _host, _client);
        GameClientHost.StepAllUntil(() => !HostVents.PlayersInsideVents.ContainsKey(_bo), "the host took Bo off its table", _host, _client);
        // Leaving takes some time on Bo's client; until CanMove is true the walk below would be
        // too early.
        GameClientHost.StepAllUntil(() => _client.In(() => PlayerControl.LocalPlayer!.CanMove), "Bo may walk again", _host, _client);
        Assert.Null(_client.In(() => Vent.CurrentVent));

        // Ann sees Bo walk away from the vent: its body moves, and its states carry the move.
        _client.In(() =>
        {
            var bo = PlayerControl.LocalPlayer!;
            bo.NetTransform!.Body!.MovePosition(lastAt + new Vector2(1f, 0f) - bo.ColliderOffset);
        });
        // Bo walks one unit, and half of it is enough to show that its position updates reach Ann
        // again after the vent.
        GameClientHost.StepAllUntil(() => _host.In(() => Vector2.Distance(Player(_host, _bo).GetTruePosition(), lastAt) > 0.5f), "Ann sees Bo move on", _host, _client);
        // Enter, two moves and exit must have reached the host in sequence and from the permitted
        // side.
        _log.AssertNotLogged(LogLevel.Error, "Invalid Sid");
        _log.AssertNotLogged(LogLevel.Warning, "refused");
    }

    [Fact]
    public void ACrewmatesCleaningThrowsTheImpostorOutAndClosesTheVentUntilItStops()
    {
        var (first, _, _, _) = Route();
        EnterOnClient(first);

        // The console must exist before the operation, because the host refuses cleaning by a
        // player who is not at one.
        CleaningConsoleAtAnn(first);
        _host.In(() => VentilationSystem.Update(Op.StartCleaning, first.Id));
        GameClientHost.StepAllUntil(() => _client.In(() => !PlayerControl.LocalPlayer!.InVent), "Bo was thrown out", _host, _client);
        // Bo's client learns of the cleaning separately from being thrown out, and the CanUse
        // check below depends on that knowledge.
        GameClientHost.StepAllUntil(() => ClientVents.PlayersCleaningVents.GetValueOrDefault(_ann, byte.MaxValue) == first.Id, "Bo's client knows the vent is being cleaned", _host, _client);
        Assert.Null(_client.In(() => Vent.CurrentVent));
        Assert.False(HostVents.PlayersInsideVents.ContainsKey(_bo));

        GameClientHost.StepAllUntil(() => _client.In(() => PlayerControl.LocalPlayer!.CanMove), "Bo may move again", _host, _client);
        // Bo is put right on the vent, so distance cannot be the reason for the refusal.
        StandAt(first);
        var (canUse, couldUse) = _client.In(() =>
        {
            first.CanUse(PlayerControl.LocalPlayer!.Data!, out var can, out var could);
            return (can, could);
        });
        Assert.False(canUse);
        // Both answers are false: the vent is closed to Bo as such, not merely out of reach.
        Assert.False(couldUse);

        _host.In(() => VentilationSystem.Update(Op.StopCleaning, first.Id));
        GameClientHost.StepAllUntil(() => ClientVents.PlayersCleaningVents.Count == 0, "the cleaning stopped on Bo's client", _host, _client);
        // Bo has not moved since the refusal, so the end of the cleaning alone makes the vent
        // usable.
        Assert.True(_client.In(() =>
        {
            first.CanUse(PlayerControl.LocalPlayer!.Data!, out var can, out _);
            return can;
        }));
    }

    [Fact]
    public void ByKeyboardTheUseKeyEntersAHeldArrowKeyPicksTheArrowAndTheUseKeyWithoutOneLeaves()
    {
        var (first, firstSlot, _, _) = Route();
        _client.In(() =>
        {
            var hud = (FakeHud)Engine.Core.World.Current.GetService<Quorvane.Game.Seams.IHudManager>()!;
            // Pressing the use key goes through the HUD's use button, so the fake HUD is given one
            // that acts on the player.
            hud.UseButton = new ClosestUse();
            new Engine.Core.GameObject("Keys").AddComponent<KeyboardJoystick>();
        });
        StandAt(first);
        // The player's scan needs some frames to choose the vent before the key press can use it.
        _client.Step(3);

        _client.Host.Input.Press(Key.E);
        GameClientHost.StepAllUntil(() => HostVents.PlayersInsideVents.ContainsKey(_bo), "the use key entered the vent", _host, _client);
        GameClientHost.StepAllUntil(() => _client.In(() => PlayerControl.LocalPlayer!.InVent), "Bo is inside", _host, _client);

        // Finds a key for the map's actual vent layout instead of assuming one. The arrow must be
        // the best match and also score above the highlight threshold, since the best of several
        // poor matches would not light up.
        var (key, target) = _client.In(() =>
        {
            (Key Key, Vector2 Direction)[] keys = [(Key.Right, Vector2.UnitX), (Key.Left, -Vector2.UnitX), (Key.Up, Vector2.UnitY), (Key.Down, -Vector2.UnitY)];
            foreach (var (k, direction) in keys)
            {
                var best = VentArrowSelection.BestArrow(first.Buttons, direction, out var score);
                if (best == firstSlot && score > VentArrowSelection.HighlightScore)
                {
                    return (k, first.NearbyVents[best]!);
                }
            }

            throw new InvalidOperationException("no key lines up with the arrow");
        });

        // The key stays down during the press of E: the held direction keeps the arrow
        // highlighted, which turns the use key into a move.
        _client.Host.Input.Hold(key);
        _client.Step(2);
        Assert.Equal(firstSlot, _client.In(() => VentArrowSelection.HighlightedVentIndex));
        _client.Host.Input.Press(Key.E);
        GameClientHost.StepAllUntil(() => HostVents.PlayersInsideVents.GetValueOrDefault(_bo) == target.Id, "the held key and the use key moved Bo", _host, _client);
        // Release and two frames clear the highlight. With an arrow still picked, the next E would
        // move Bo again instead of letting it out.
        _client.Host.Input.Release(key);
        _client.Step(2);

        _client.Host.Input.Press(Key.E);
        GameClientHost.StepAllUntil(() => !HostVents.PlayersInsideVents.ContainsKey(_bo), "the use key alone left the vent", _host, _client);
        GameClientHost.StepAllUntil(() => _client.In(() => PlayerControl.LocalPlayer!.CanMove), "Bo walks again", _host, _client);
    }

    [Fact]
    public void TheCleaningConsoleThrowsTheImpostorOutWithoutOpeningItsScreen()
    {
        var (first, _, _, _) = Route();
        EnterOnClient(first);
        // Ann gets what using the console takes: a console within reach, a task type on it, and an
        // unfinished task that accepts it.
        var console = _host.In(() =>
        {
            var ann = PlayerControl.LocalPlayer!;
            var holder = new Engine.Core.GameObject("Vent console") { Transform = { Position = new Vector3(ann.GetTruePosition(), 0f) } };
            var made = holder.AddComponent<VentCleaningConsole>();
            made.ConsoleId = first.Id;
            made.TaskTypes.Add(TaskTypes.VentCleaning);
            ann.MyTasks.Add(new Engine.Core.GameObject("Clean task").AddComponent<CleaningTask>());
            return made;
        });

        _host.In(console.Use);

        // With an impostor inside, using the console only throws it out; the cleaning screen must
        // not open.
        Assert.Null(_host.In(() => Quorvane.Screens.Tasks.Minigame.Instance));
        GameClientHost.StepAllUntil(() => _client.In(() => !PlayerControl.LocalPlayer!.InVent), "Bo was thrown out", _host, _client);
        Assert.Empty(HostVents.PlayersInsideVents);
        // No cleaning began, so Ann must not be listed as cleaning the vent.
        Assert.Empty(HostVents.PlayersCleaningVents);
    }

    [Fact]
    public void TheSendersFirstOperationIdIsOneAndTheIdWrapsAfter65535()
    {
        var (first, _, _, _) = Route();
        StandAt(first);
        // Calls the sending side directly, so that exactly one id is used.
        _client.In(() => VentilationSystem.Update(Op.Enter, first.Id));
        Assert.Equal(1, ClientVents.SeqBuffers[_bo].LastSid);
        GameClientHost.StepAllUntil(() => HostVents.PlayersInsideVents.ContainsKey(_bo), "the host took id 1 as Bo's first", _host, _client);

        // Sets the sender's counter to the largest 16-bit value, so the next id overflows to 0.
        ClientVents.SeqBuffers[_bo].LastSid = 65535;
        // The host's count for Bo still stands at 1, as only the client's counter was moved. It
        // therefore rejects the 0, and that error is expected.
        _log.Expect(LogLevel.Error, "Invalid Sid 0 received");
        _client.In(() => VentilationSystem.Update(Op.Exit, first.Id));
        Assert.Equal(0, ClientVents.SeqBuffers[_bo].LastSid);

        // On the host 0 follows 65535 like any next id.
        var ann = _host.In(() => Player(_host, _ann));
        _host.In(() =>
        {
            // Ann has sent nothing yet, so the host takes 65535 as the starting id and 0 as its
            // successor.
            Apply(ann, 65535, Op.StopCleaning, (byte)first.Id);
            Apply(ann, 0, Op.StopCleaning, (byte)first.Id);
        });
        Assert.Equal(0, HostVents.SeqBuffers[_ann].LastSid);
        // The operation's name is part of the text, because Bo's rejected Exit logs the same error
        // and must not count here.
        _log.AssertNotLogged(LogLevel.Error, "Invalid Sid 0 received; Op StopCleaning");
    }

    [Fact]
    public void EarlyOperationsWaitForTheirTurnAndARepeatIsRefused()
    {
        // Three different vents, so the table shows which of the operations has been applied.
        var ids = _host.In(() => _host.Ship!.AllVents.Select(v => (byte)v.Id).Order().Take(3).ToArray());
        var bo = _host.In(() => Player(_host, _bo));
        _host.In(() =>
        {
            Apply(bo, 1, Op.Enter, ids[0]);
            // Ids 3 and 4 arrive while 2 is missing. They are kept back, so Bo is still listed in
            // the first vent when the table is read.
            Apply(bo, 3, Op.Move, ids[2]);
            Apply(bo, 4, Op.Exit, ids[2]);
            Assert.Equal(ids[0], HostVents.PlayersInsideVents[_bo]);
            Apply(bo, 2, Op.Move, ids[1]);
        });

        // 2 moved Bo, 3 moved it on, 4 took it out: all applied in id order once 2 came.
        Assert.False(HostVents.PlayersInsideVents.ContainsKey(_bo));
        Assert.Equal(4, HostVents.SeqBuffers[_bo].LastSid);

        _log.Expect(LogLevel.Error, "Invalid Sid 3 received; Op Move on vent");
        // Id 3 lies behind the last applied id, 4. Applying it again would put Bo back into a vent
        // it has left.
        _host.In(() => Apply(bo, 3, Op.Move, ids[1]));
        _log.AssertLogged(LogLevel.Error, $"Invalid Sid 3 received; Op Move on vent {ids[1]} by player {_bo}. Last Sid was: 4");
        Assert.False(HostVents.PlayersInsideVents.ContainsKey(_bo));
    }

    [Theory]
    [InlineData(Op.Enter, false)]
    [InlineData(Op.StartCleaning, true)]
    [InlineData(Op.BootImpostors, true)]
    public void TheHostRefusesOperationsFromTheWrongSideButUsesUpTheirIds(Op op, bool fromImpostor)
    {
        var vent = _host.In(() => (byte)_host.Ship!.AllVents[0].Id);
        var sender = _host.In(() => Player(_host, fromImpostor ? _bo : _ann));
        _log.Expect(LogLevel.Warning, "refused");
        // A first id of 7 is accepted as the sender's start. The refusal concerns the operation
        // only; its id counts as taken, so 8 follows directly instead of waiting.
        _host.In(() => Apply(sender, 7, op, vent));
        _host.In(() => Apply(sender, 8, Op.StopCleaning, vent));

        // The refused operation must leave no trace in either table.
        Assert.Empty(HostVents.PlayersInsideVents);
        Assert.Empty(HostVents.PlayersCleaningVents);
        Assert.Equal(8, HostVents.SeqBuffers[sender.PlayerId].LastSid);
        _log.AssertLogged(LogLevel.Warning, $"refused {op}");
    }

    [Fact]
    public void ADepartedPlayerLeavesTheTablesAndABootOfAMissingObjectIsLoggedNotThrown()
    {
        var vent = _host.In(() => (byte)_host.Ship!.AllVents[0].Id);
        // No player in this match has the ids 200 to 202, so these entries look like those of
        // players who have gone.
        HostVents.PlayersInsideVents[200] = vent;
        HostVents.PlayersCleaningVents[201] = vent;
        _log.Expect(LogLevel.Warning, "has no player object");
        HostVents.PlayersInsideVents[202] = vent;
        // Booting looks up a player object for each entry of the vent. A missing one must give a
        // warning and still lose its entry, or the vent would stay occupied.
        _host.In(() => HostVents.BootImpostorsFromVent(vent));
        Assert.False(HostVents.PlayersInsideVents.ContainsKey(202));
        _log.AssertLogged(LogLevel.Warning, "player 202 in vent");

        // Set again because the boot covered the whole vent, 200 included. This way the stepping
        // below has an entry to remove from both tables.
        HostVents.PlayersInsideVents[200] = vent;
        // No operation is sent here: the host's own update drops entries whose player does not
        // exist.
        _host.Step(3);
        Assert.Empty(HostVents.PlayersInsideVents);
        Assert.Empty(HostVents.PlayersCleaningVents);
    }

    /// <summary>The HUD's use button as far as these tests need it: it uses what the player's scan chose.</summary>
    private sealed class ClosestUse : Quorvane.Game.Seams.IUseButton
    {
        /// <summary>
        /// Left empty because DoClick asks the player for its closest usable object and needs no
        /// stored target.
        /// </summary>
        public void SetTarget(IUsable? target)
        {
        }

        /// <summary>
        /// Does nothing while there is no local player.
        /// </summary>
        public void DoClick() => PlayerControl.LocalPlayer?.UseClosest();
    }

    /// <summary>
    /// A task reduced to what the console asks of it. It never completes, so it stays open for the
    /// console during the whole test.
    /// </summary>
    private sealed class CleaningTask : PlayerTask
    {
        public override int TaskStep => 0;

        public override bool IsComplete => false;

        public override void Initialize()
        {
        }

        /// <summary>
        /// Accepts a cleaning console for any vent; the ConsoleId is not compared.
        /// </summary>
        public override bool ValidConsole(Quorvane.Game.Ship.Objects.Consoles.Console console) => console is VentCleaningConsole;

        public override void Complete()
        {
        }

        public override void AppendTaskText(System.Text.StringBuilder builder)
        {
        }
    }

    // The host cleans only from the vent's cleaning console: one is put where Ann stands.
    private void CleaningConsoleAtAnn(Vent vent) => _host.In(() =>
    {
        // Made in the host's world only, because the host checks Ann's position there. It sits at
        // her collider's position, so the distance is nil.
        var holder = new Engine.Core.GameObject("Vent console") { Transform = { Position = new Vector3(PlayerControl.LocalPlayer!.GetTruePosition(), 0f) } };
        holder.AddComponent<VentCleaningConsole>().ConsoleId = vent.Id;
    });

    /// <summary>
    /// Delivers an operation to the host as if it had come from the given sender, with an id of the
    /// test's choosing and without the network. Call it inside the host's scope, since the system
    /// works on the host's world.
    /// </summary>
    private void Apply(PlayerControl sender, ushort id, Op op, byte vent)
    {
        var writer = MessageWriter.Get(SendOption.Reliable);
        VentilationSystem.WriteOperation(writer, id, op, vent);
        // The bytes are taken without the message header, because UpdateSystem expects to start at
        // the operation itself.
        var reader = MessageReader.Get(writer.ToByteArray(includeHeader: false));
        // The writer goes back to its pool only after its bytes have been read out.
        writer.Recycle();
        HostVents.UpdateSystem(sender, reader);
        reader.Recycle();
    }
}
