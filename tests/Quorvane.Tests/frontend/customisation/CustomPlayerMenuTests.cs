/*
 * Exercises the customisation menu, its tabs and the laptop that opens it, with two real clients
 * joined through a local server. The constructor brings both clients to the point where each knows
 * both players, and the tests build on that state. Code that touches a client's singletons or
 * saved values runs inside that client's In, since both clients live in one process. A choice is
 * saved locally at once, but reaches the other side only while both clients are stepped, which is
 * what StepAllUntil does.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Testing;
using Quorvane.Core.Storage;
using Quorvane.Frontend.Customisation;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Testing.Net;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Sticks;

namespace Quorvane.Tests.Frontend.Customisation;

/// <summary>The customisation menu in a lobby of two clients over loopback: the host and a joiner who opens the menu.</summary>
public sealed class CustomPlayerMenuTests : IDisposable
{
    /// <summary>
    /// This warning is expected in advance, so that it does not count against a test.
    /// </summary>
    private readonly LogCapture _log = new LogCapture().Expect(LogLevel.Warning, "Stored data for ");
    private readonly LocalServerHost _server = new();
    private readonly GameClientHost _host = new("host", "Ann");
    private readonly GameClientHost _joiner = new("joiner", "Bo");

    /// <summary>
    /// The host must have its game open before the joiner can enter. The wait also asks for the
    /// joiner's own Data, because the tests read the local player's id, colour and position
    /// straight away.
    /// </summary>
    public CustomPlayerMenuTests()
    {
        _host.HostGame(_server);
        _joiner.JoinGame(_server);
        GameClientHost.StepAllUntil(() => _host.Players.Count == 2 && _joiner.Players.Count == 2 && _joiner.In(() => PlayerControl.LocalPlayer?.Data != null), "both clients have both players", _host, _joiner);
    }

    /// <summary>
    /// Clients go before the server they are connected to, and the log capture goes last so that it
    /// is still in place while the others shut down.
    /// </summary>
    public void Dispose()
    {
        _joiner.Dispose();
        _host.Dispose();
        _server.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Builds the menu in the given client's world and steps it twice before use. The returned menu
    /// may already be destroyed, as happens when another one is open.
    /// </summary>
    private CustomPlayerMenu OpenMenu(GameClientHost side)
    {
        var menu = side.In(() => CustomPlayerMenuArt.Build(null));
        side.Step(2);
        return menu;
    }

    /// <summary>
    /// GetComponent gives null on tabs of another kind, which the filter skips. First throws if the
    /// menu has no tab of type T.
    /// </summary>
    private static T TabOf<T>(CustomPlayerMenu menu)
        where T : CustomizationTab =>
        menu.Tabs.Select(t => t.Tab.GetComponent<T>()).First(t => t != null)!;

    /// <summary>
    /// Reads the colour from the given side's own records, so comparing two sides shows whether a
    /// change has travelled.
    /// </summary>
    private int ColorOf(GameClientHost side, byte playerId) => side.In(() => side.Records!.GetPlayerById(playerId)!.ColorId);

    [Fact]
    public void EighteenColourChipsFillFourRowsOfFourAndOneOfTwo()
    {
        var menu = OpenMenu(_joiner);
        var chips = TabOf<PlayerTab>(menu).ColorChips;
        Assert.Equal(18, chips.Count);
        // Rounding keeps tiny float differences from splitting a row. Groups come out in order of
        // first appearance, so the counts follow the chips from the top row down.
        var rows = chips.GroupBy(c => MathF.Round(c.Transform.LocalPosition.Y, 3)).Select(g => g.Count()).ToList();
        Assert.Equal([4, 4, 4, 4, 2], rows);
        Assert.Equal(new Vector3(1.5f, 1.65f, -1f), chips[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(3f, 1.65f, -1f), chips[3].Transform.LocalPosition);
        // Chip 17 lies in row 17 / 4 = 4 and column 17 % 4 = 1. That gives y = 1.65 - 4 * 0.55 =
        // -0.55 and x = 1.5 + 1 * 0.5 = 2.
        Assert.Equal(1.65f - (0.55f * 4), chips[17].Transform.LocalPosition.Y, 4);
        Assert.Equal(2f, chips[17].Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void ColoursInUseAreMarkedTheOwnIncludedAndChoosingOneDoesNothing()
    {
        // On the host, whose records every client follows.
        var local = _host.LocalPlayer!;
        var joinerId = _joiner.LocalPlayer!.PlayerId;
        _joiner.In(() => _joiner.LocalPlayer!.CmdCheckColor(3));
        // The colour is requested by command, so the test waits for the host's records before
        // adding the other wearers.
        GameClientHost.StepAllUntil(() => ColorOf(_host, joinerId) == 3, "the host gave the joiner colour 3", _host, _joiner);
        _host.In(() =>
        {
            var records = _host.Records!;
            records.UpdateColor(local.PlayerId, 0);

            // Two more wearers, as records of stand-in players on this client only.
            foreach (var (id, color) in new[] { ((byte)20, 7), ((byte)21, 12) })
            {
                var extra = _host.World.Templates.Instantiate(_host.Client.PlayerBlueprint!).GetComponent<PlayerControl>()!;
                // The id is set before AddPlayer, because the record is then looked up by this id
                // to give it a colour.
                extra.PlayerId = id;
                records.AddPlayer(extra);
                records.UpdateColor(id, color);
            }

            // A known saved colour is needed as a baseline; a click that was wrongly accepted
            // would replace it with 3 or 12.
            SaveManager.BodyColor = 0;
        });
        var menu = OpenMenu(_host);
        var tab = TabOf<PlayerTab>(menu);
        // Chip indexes equal colour ids here: 0 is the host's own, 3 the joiner's, 7 and 12 the
        // two extra wearers. That leaves 18 - 4 = 14 unmarked.
        Assert.Equal([0, 3, 7, 12], tab.ColorChips.Select((c, i) => (c, i)).Where(p => p.c.Marked).Select(p => p.i));
        Assert.Equal(14, tab.ColorChips.Count(c => !c.Marked));

        // Tries the player's own colour, the other client's and one from an extra record.
        foreach (var taken in new[] { 0, 3, 12 })
        {
            _host.In(() => tab.ColorChips[taken].Button!.ReceiveClickUp());
        }

        _host.Step(2);
        Assert.Equal(0, _host.In(() => SaveManager.BodyColor));
        Assert.Equal(0, ColorOf(_host, local.PlayerId));
    }

    [Fact]
    public void AFreeColourIsSavedAndTheHostsAnswerRecoloursThePlayerEverywhere()
    {
        var id = _joiner.LocalPlayer!.PlayerId;
        var menu = OpenMenu(_joiner);
        var chips = TabOf<PlayerTab>(menu).ColorChips;
        Assert.True(chips[ColorOf(_joiner, id)].Marked);
        _joiner.In(() => chips[9].Button!.ReceiveClickUp());
        // The save is checked before any step, so it does not wait for the host. The record does,
        // which is why both clients are stepped next.
        Assert.Equal(9, _joiner.In(() => SaveManager.BodyColor));
        GameClientHost.StepAllUntil(() => ColorOf(_host, id) == 9 && ColorOf(_joiner, id) == 9, "both clients recoloured the joiner", _host, _joiner);
        // One more step lets the open tab bring its marks into line with the new record.
        _joiner.Step();
        Assert.True(chips[9].Marked);
    }

    [Fact]
    public void TheServerDropsAHatWrittenOnAnotherClientsPlayer()
    {
        // Announced before the call is made, because the warning is part of what this test wants
        // to see.
        _log.Expect(LogLevel.Warning, "VornNetServer: dropped call 9 ");
        var hostPlayer = _host.LocalPlayer!;
        var before = _host.In(() => _host.Records!.GetPlayerById(hostPlayer.PlayerId)!.HatId);
        _joiner.In(() =>
        {
            // The joiner's copy of the host's player, written to as if it were the joiner's own.
            var copy = PlayerControl.AllPlayerControls.Single(p => p.PlayerId == hostPlayer.PlayerId);
            var writer = _joiner.Client.StartRpc(copy.NetId, (byte)RpcCalls.SetHat);
            // The hat must differ from the current one, or an accepted write would go unnoticed: a
            // host wearing 3 is sent 4, any other hat is sent 3.
            writer.WritePacked(before == 3u ? 4u : 3u);
            writer.EndMessage();
            // The joiner's own change goes second and serves as a marker. Waiting for it gives the
            // earlier call time to pass, so an unchanged host hat is not just a message still on
            // its way.
            _joiner.LocalPlayer!.RpcSetHat(5);
        });
        var joinerId = _joiner.LocalPlayer!.PlayerId;
        GameClientHost.StepAllUntil(() => _host.In(() => _host.Records!.GetPlayerById(joinerId)!.HatId) == 5, "the joiner's own hat reached the host", _host, _joiner);
        Assert.Equal(before, _host.In(() => _host.Records!.GetPlayerById(hostPlayer.PlayerId)!.HatId));
        Assert.Contains(_log.Lines, l => l.Message.StartsWith("VornNetServer: dropped call 9 ", StringComparison.Ordinal));
    }

    [Fact]
    public void HatsSkinsAndPetsAreSavedAndSeenByTheOtherClient()
    {
        var id = _joiner.LocalPlayer!.PlayerId;
        var menu = OpenMenu(_joiner);
        _joiner.In(() =>
        {
            // Each tab is opened before one of its chips is pressed, as a player would have to do.
            menu.OpenTab(TabOf<HatsTab>(menu).GameObject);
            TabOf<HatsTab>(menu).ColorChips[2].Button!.ReceiveClickUp();
            menu.OpenTab(TabOf<SkinsTab>(menu).GameObject);
            TabOf<SkinsTab>(menu).ColorChips[1].Button!.ReceiveClickUp();
            menu.OpenTab(TabOf<PetsTab>(menu).GameObject);
            TabOf<PetsTab>(menu).ColorChips[1].Button!.ReceiveClickUp();
        });
        var (hat, skin, pet) = _joiner.In(() =>
        {
            var catalogue = HatManager.Instance;
            // Chips stand in sorted order, so chip 2 is the third sorted hat, and its id has to be
            // looked up since it need not be 2. The pet's id is given directly as 1.
            return (catalogue.GetIdFromHat(catalogue.GetSortedHats()[2]), catalogue.GetIdFromSkin(catalogue.GetSortedSkins()[1]), 1u);
        });
        Assert.Equal((hat, skin, pet), _joiner.In(() => (SaveManager.LastHat, SaveManager.LastSkin, SaveManager.LastPet)));
        // The property pattern does not match a missing record, so the wait simply goes on until
        // the host has all three values.
        GameClientHost.StepAllUntil(
            () => _host.In(() => _host.Records!.GetPlayerById(id) is { HatId: var h, SkinId: var s, PetId: var p } && (h, s, p) == (hat, skin, pet)),
            "the host saw the joiner's hat, skin and pet",
            _host,
            _joiner);
    }

    [Fact]
    public void ASavedHatOutsideTheCatalogueShowsTheNoneHatMarksNothingAndDefaultsToTheFirstChip()
    {
        // Saved before the menu opens, so the tab meets an id that the catalogue does not know.
        _joiner.In(() => SaveManager.LastHat = 9999);
        var menu = OpenMenu(_joiner);
        var tab = TabOf<HatsTab>(menu);
        _joiner.In(() => menu.OpenTab(tab.GameObject));
        _joiner.Step();
        Assert.Same(_joiner.In(() => HatManager.Instance.NoneHat), tab.HatImage!.Hat);
        Assert.DoesNotContain(tab.ColorChips, c => c.Marked);
        Assert.Same(tab.ColorChips[0], _joiner.In(tab.GetDefaultSelectable));
    }

    [Fact]
    public void ThePetMarkMovesOnlyOnSelection()
    {
        var menu = OpenMenu(_joiner);
        var tab = TabOf<PetsTab>(menu);
        _joiner.In(() => menu.OpenTab(tab.GameObject));
        Assert.True(tab.ColorChips[0].Marked);
        // Writes the saved pet behind the tab's back. The mark stays on chip 0 through two steps,
        // so the tab does not follow the saved value while it is open.
        _joiner.In(() => SaveManager.LastPet = 2);
        _joiner.Step(2);
        Assert.True(tab.ColorChips[0].Marked);
        Assert.False(tab.ColorChips[2].Marked);
        _joiner.In(() => tab.ColorChips[3].Button!.ReceiveClickUp());
        Assert.Equal([3], tab.ColorChips.Select((c, i) => (c, i)).Where(p => p.c.Marked).Select(p => p.i));
    }

    [Fact]
    public void TheTriggersStepBetweenTabsAndStopAtTheEndsWhereTheirGlyphsHide()
    {
        var menu = OpenMenu(_joiner);
        var input = _joiner.Host.Input;
        input.ConnectGamepad(0);
        Assert.Equal(0, menu.SelectedTab);
        Assert.False(menu.GlyphL!.ActiveSelf);
        Assert.True(menu.GlyphR!.ActiveSelf);

        // Pulls and releases with a step after each, so that one call is one separate pull.
        // Without the release, the next pull would look like the same trigger still held.
        void Pull(GamepadAxis trigger)
        {
            input.SetAxis(0, trigger, 1f);
            _joiner.Step();
            input.SetAxis(0, trigger, 0f);
            _joiner.Step();
        }

        // On the first tab there is nothing to the left, so the selection must stay at 0 and not
        // wrap round to 3.
        Pull(GamepadAxis.LeftTrigger);
        Assert.Equal(0, menu.SelectedTab);
        // Five pulls are more than the four tabs need: the selection goes 1, 2, 3 and then stays
        // at 3 for the last two.
        for (var i = 0; i < 5; i++)
        {
            Pull(GamepadAxis.RightTrigger);
        }

        Assert.Equal(3, menu.SelectedTab);
        Assert.True(menu.GlyphL.ActiveSelf);
        Assert.False(menu.GlyphR.ActiveSelf);
        Assert.Single(menu.Tabs, t => t.Tab.ActiveSelf);
        Pull(GamepadAxis.LeftTrigger);
        Assert.Equal(2, menu.SelectedTab);
    }

    [Fact]
    public void ASecondMenuDestroysItselfAndTheOpenOneHoldsThePlayerStill()
    {
        var first = OpenMenu(_joiner);
        var second = OpenMenu(_joiner);
        // The reference is not null, but the engine object behind it is gone, which is why Exists
        // is asked.
        Assert.False(EngineObject.Exists(second));
        Assert.Same(first, _joiner.In(() => CustomPlayerMenu.Instance));
        Assert.False(_joiner.In(() => _joiner.LocalPlayer!.CanMove));
        _joiner.In(() => first.Close(true));
        // The closed menu is given a step to go away before Instance is read and the player may
        // move again.
        _joiner.Step();
        Assert.Null(_joiner.In(() => CustomPlayerMenu.Instance));
        Assert.True(_joiner.In(() => _joiner.LocalPlayer!.CanMove));
    }

    [Fact]
    public void EscapeClosesTheMenu()
    {
        // The Escape key is read by this component, so it must exist in the joiner's world before
        // the key is pressed.
        _joiner.In(() => new GameObject("KeyboardJoystick").AddComponent<KeyboardJoystick>());
        var menu = OpenMenu(_joiner);
        _joiner.Host.Input.Press(Key.Escape);
        _joiner.Step(2);
        Assert.Null(_joiner.In(() => CustomPlayerMenu.Instance));
        // The menu must also leave the controller manager, which knows it by its object's name.
        Assert.False(_joiner.In(() => ControllerManager.Instance.IsMenuActiveAtAll(menu.GameObject.Name)));
    }

    [Fact]
    public void TheMatchStartClosesTheMenu()
    {
        OpenMenu(_joiner);
        _host.In(_host.Client.StartGame);
        // The pattern fails while there is no ship yet, so the wait covers both its arrival and
        // its beginning.
        GameClientHost.StepAllUntil(() => _joiner.Ship is { BeginCalled: true }, "the match began on the joiner", _host, _joiner);
        _joiner.Step();
        Assert.Null(_joiner.In(() => CustomPlayerMenu.Instance));
    }

    /// <summary>
    /// The limit is inclusive: exactly 1.0 still works and 1.01 does not.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(1.01f, false)]
    public void TheLaptopIsUsableWithinOneUnit(float distance, bool usable)
    {
        var local = _joiner.LocalPlayer!;
        var console = _joiner.In(() =>
        {
            // The distance is laid out from GetTruePosition, the point the range is measured
            // against in this test.
            var at = local.GetTruePosition() + new Vector2(distance, 0f);
            return OptionsConsole.Create(at);
        });
        Assert.Equal(usable, _joiner.In(() =>
        {
            console.CanUse(local.Data!, out var canUse, out _);
            return canUse;
        }));
        // Use is called in both cases, so at 1.01 it has to refuse by itself even though the
        // caller did not heed CanUse.
        _joiner.In(console.Use);
        _joiner.Step();
        Assert.Equal(usable, _joiner.In(() => CustomPlayerMenu.Instance != null));
    }

    [Fact]
    public void TheLaptopRefusesWhileATaskScreenIsUp()
    {
        var local = _joiner.LocalPlayer!;
        // The laptop stands at the player's own position, so distance cannot be the reason for the
        // refusal.
        var console = _joiner.In(() => OptionsConsole.Create(local.GetTruePosition()));
        _joiner.In(() => Quorvane.Screens.Tasks.Minigame.Instance = new GameObject("Screen").AddComponent<Quorvane.Screens.Tasks.StepButtonMinigame>());
        Assert.False(_joiner.In(() =>
        {
            console.CanUse(local.Data!, out var canUse, out var couldUse);
            return canUse || couldUse;
        }));
    }
}
