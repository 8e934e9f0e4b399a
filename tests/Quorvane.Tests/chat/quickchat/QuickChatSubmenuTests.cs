/*
 * Checks how quick chat pages are filled from live game state: the crew page from player records,
 * the location page from a ship's rooms or the lobby, and the task page from the ship's task
 * lists. Every test changes the world through the shared HUD fixture, has the page rebuilt
 * directly or by displaying it, then reads the page's items. Text is compared with what
 * TranslationController returns, so the constructor must install a language before any page is
 * read. Tests that need a ship build one with the Ship helper, which also steps the host before
 * the page is read.
 */
using Engine.Core;
using Quorvane.Chat;
using Quorvane.Chat.QuickChat;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Records;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Tests.Core.Localisation;
using Quorvane.Tests.Ui.Hud;

namespace Quorvane.Tests.Chat.QuickChat;

/// <summary>The pages filled from the game: players, rooms, systems and tasks, with the HUD's chat window.</summary>
public sealed class QuickChatSubmenuTests : IDisposable
{
    private readonly HudFixture _f;

    /// <summary>
    /// The language goes in after the fixture exists, and the local player is named "P0" so that it
    /// fits the "P" + id names the tests give to added players.
    /// </summary>
    public QuickChatSubmenuTests()
    {
        var languages = TranslationController.LoadLanguages(TranslationController.DefaultLanguageFolder);
        _f = new HudFixture();
        LanguageFixture.Install(languages, languages[0]);
        SaveManager.ChatModeType = (int)QuickChatModes.FreeChatOrQuickChat;
        _f.LocalRecord.PlayerName = "P0";
    }

    /// <summary>
    /// Looked up through the HUD on each use, and the cast throws if the HUD's chat is not a
    /// ChatController.
    /// </summary>
    private ChatController Chat => (ChatController)_f.Hud.Chat!;

    private QuickChatTree Tree => Chat.QuickChatMenu!.Tree!;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The local player is one of the count, so the loop adds ids from 1. With 9 players, P0 to P7
    /// fill the first side and P8 alone goes to the second; with 15, P8 to P14 make seven.
    /// </summary>
    [Theory]
    [InlineData(8, 8, 0)]
    [InlineData(9, 8, 1)]
    [InlineData(15, 8, 7)]
    public void EightPlayersFitOneSideAndMoreSpillToTheSecond(int players, int first, int second)
    {
        for (byte id = 1; id < players; id++)
        {
            _f.AddPlayer(id).Data!.PlayerName = "P" + id;
        }

        var page = Tree.Pages["Crew"];
        Tree.Crewmates!.Rebuild();
        page.UpdateActiveItems(false);
        // The extra three are the fixed entries "I", "me" and "no one", which appear on the first
        // side only.
        Assert.Equal(first + 3, page.ActiveMenuItems.Count);
        Assert.Equal(players > 8, page.HasAlternateSet);
        page.UpdateActiveItems(true);
        Assert.Equal(second, page.ActiveMenuItems.Count);
        Assert.Equal(Enumerable.Range(8, second).Select(i => "P" + i), page.ActiveMenuItems.Select(i => i.AlternateText));
    }

    [Fact]
    public void APlayerWithoutItsRecordIsLeftOut()
    {
        _f.AddPlayer(1).Data!.PlayerName = "P1";
        // Adding the bare component gives a player with no data; the assert below confirms that
        // before the rebuild has to skip it.
        var ghost = new GameObject("NoRecord").AddComponent<Quorvane.Game.Players.PlayerControl>();
        Assert.Null(ghost.Data);
        Tree.Crewmates!.Rebuild();
        Assert.Equal(["P0", "P1", "I", "me", "no one"], Tree.Pages["Crew"].MenuItems.Select(i => i.Text));
    }

    [Fact]
    public void NineRoomsSplitFiveAndFourFromOneSortedListAndRepeatsCountOnce()
    {
        // Ten entries with Security twice leave nine distinct rooms. The first side takes five and
        // the other four become alternate texts on the first four items, so the fifth item has
        // none to check.
        SystemTypes[] rooms = [SystemTypes.Storage, SystemTypes.Cafeteria, SystemTypes.Reactor, SystemTypes.UpperEngine, SystemTypes.Nav,
            SystemTypes.Admin, SystemTypes.Electrical, SystemTypes.MedBay, SystemTypes.Security, SystemTypes.Security];
        Ship("Ship A", rooms, [], [], []);
        var page = Tree.Pages["Location"];
        Chat.QuickChatMenu!.DisplayMenu(page, false);
        var tr = TranslationController.Instance;
        var sorted = rooms.Distinct().Select(r => tr.GetString(r)).Order(StringComparer.CurrentCulture).ToList();
        Assert.Equal(sorted.Take(5), page.MenuItems.Select(i => i.Text));
        Assert.Equal(sorted.Skip(5), page.MenuItems.Take(4).Select(i => i.AlternateText));
        Assert.True(page.HasAlternateSet);

        // Built once per match: a second display keeps the same items.
        var items = page.MenuItems.ToList();
        Chat.QuickChatMenu.DisplayMenu(page, false);
        Assert.Equal(items, page.MenuItems);
        Assert.Equal("Ship A", Tree.Locations!.CurrentMap);
    }

    [Fact]
    public void APickedRoomGoesAsAPhraseWithItsKey()
    {
        Ship("Ship A", [SystemTypes.Electrical, SystemTypes.Admin], [], [], []);
        var menu = Chat.QuickChatMenu!;
        // The chat shows in a match only to the dead; the menu is opened on its own here.
        menu.Toggle();
        menu.DisplayMenu(Tree.Pages["Location"], false);
        // Found by its key because the page is sorted by translated text, not by the order the
        // rooms were given.
        var electrical = Tree.Pages["Location"].MenuItems.Single(i => i.LocStringKey == TranslationController.Instance.GetSystemName(SystemTypes.Electrical));
        menu.QuickChat(electrical);
        Assert.Equal(QuickChatNetType.Phrase, Chat.QuickChatData.QcType);
        Assert.Equal(StringNames.Electrical, Chat.QuickChatData.QcKey);
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void ATaskBothCommonAndLongAppearsOnceAtItsCommonPlace()
    {
        // FixWiring is in both the common and the long list. The expected order is common, normal,
        // then long, with the later repeat dropped.
        Ship("Ship A", [], [TaskTypes.SwipeCard, TaskTypes.FixWiring], [TaskTypes.UploadData], [TaskTypes.FixWiring, TaskTypes.FuelEngines]);
        var page = Tree.Pages["Tasks"];
        Tree.Tasks!.Rebuild();
        var tr = TranslationController.Instance;
        Assert.Equal(
            new[] { TaskTypes.SwipeCard, TaskTypes.FixWiring, TaskTypes.UploadData, TaskTypes.FuelEngines }.Select(t => tr.GetString(t)),
            page.MenuItems.Select(i => i.Text));
    }

    [Fact]
    public void TheLobbyListReturnsInTheLobby()
    {
        Ship("Ship A", [SystemTypes.Admin], [], [], []);
        Tree.Locations!.Rebuild();
        Assert.Single(Tree.Pages["Location"].MenuItems);
        // The ship has to be gone before the lobby list can return, so the host steps after the
        // destroy and again after the lobby is added.
        Destroy(ShipStatus.Instance!.GameObject);
        _f.Host.Step();
        var lobby = new GameObject("Lobby").AddComponent<Quorvane.Game.Lobby.LobbyBehaviour>();
        _f.Host.Step();
        Tree.Locations.Rebuild();
        Assert.Equal(
            [StringNames.QCLocationLaptop, StringNames.QCLocationRirad, StringNames.QCLocationVizo, StringNames.QCLocationVaziz],
            Tree.Pages["Location"].MenuItems.Select(i => i.LocStringKey));
        Assert.NotNull(lobby);
    }

    private static void Destroy(GameObject target) => EngineObject.Destroy(target);

    /// <summary>
    /// Rooms are attached as children before ShipStatus is added, all inside one build scope. The
    /// task lists are filled once that scope closes, and the final step runs before the caller
    /// touches a page. The object's name is what the location page reports as its current map.
    /// </summary>
    private void Ship(string name, SystemTypes[] rooms, TaskTypes[] common, TaskTypes[] normal, TaskTypes[] longTasks)
    {
        ShipStatus ship;
        using (_f.World.BeginBuild())
        {
            var node = new GameObject(name);
            foreach (var room in rooms)
            {
                var child = new GameObject(room.ToString());
                child.Transform.SetParent(node.Transform, false);
                child.AddComponent<PlainShipRoom>().RoomId = room;
            }

            ship = node.AddComponent<ShipStatus>();
        }

        ship.CommonTasks.AddRange(common.Select(Template));
        ship.NormalTasks.AddRange(normal.Select(Template));
        ship.LongTasks.AddRange(longTasks.Select(Template));
        _f.Host.Step();
    }

    private static TaskTemplate Template(TaskTypes type) => new(new TaskTemplateData { Name = type.ToString(), TaskType = type });
}
