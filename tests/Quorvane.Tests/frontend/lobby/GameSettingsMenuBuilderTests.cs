/*
 * Builds the settings menu on a bare lobby object, without clients or a server, and compares one
 * row per case with its expected title, kind and settings. The settings are flattened into a
 * single string, so a case fails on any difference in range, step, pattern, unit or value list.
 */
using Quorvane.Core.Localisation;
using Quorvane.Frontend.Lobby;
using Quorvane.Frontend.Lobby.Options;

namespace Quorvane.Tests.Frontend.Lobby;

/// <summary>The rows of the lobby's settings menu as built: their order, kinds, ranges, steps and patterns.</summary>
public sealed class GameSettingsMenuBuilderTests
{
    // Rows top first: the title, the row kind, then a number row's range, step, pattern, unit and whether 0 shows as
    // no limit, or a text row's values.
    [Theory]
    [InlineData(0, StringNames.GameRecommendedSettings, "Toggle", "")]
    [InlineData(1, StringNames.GameMapName, "KeyValue", "")]
    [InlineData(2, StringNames.GameNumImpostors, "Number", "1 3 1 0 None False")]
    [InlineData(3, StringNames.GameConfirmImpostor, "Toggle", "")]
    [InlineData(4, StringNames.GameNumMeetings, "Number", "0 9 1 0 None False")]
    [InlineData(5, StringNames.GameAnonymousVotes, "Toggle", "")]
    [InlineData(6, StringNames.GameEmergencyCooldown, "Number", "0 60 5 0 Seconds False")]
    [InlineData(7, StringNames.GameDiscussTime, "Number", "0 120 15 0 Seconds False")]
    [InlineData(8, StringNames.GameVotingTime, "Number", "0 300 15 0 Seconds True")]
    [InlineData(9, StringNames.GamePlayerSpeed, "Number", "0.5 3 0.25 0.## Multiplier False")]
    [InlineData(10, StringNames.GameCrewLight, "Number", "0.25 5 0.25 0.## Multiplier False")]
    [InlineData(11, StringNames.GameImpostorLight, "Number", "0.25 5 0.25 0.## Multiplier False")]
    [InlineData(12, StringNames.GameKillCooldown, "Number", "10 60 2.5 0.# Seconds False")]
    [InlineData(13, StringNames.GameKillDistance, "String", "SettingShort SettingMedium SettingLong")]
    [InlineData(14, StringNames.GameTaskBarMode, "String", "SettingNormalTaskMode SettingMeetingTaskMode SettingInvisibleTaskMode")]
    [InlineData(15, StringNames.GameVisualTasks, "Toggle", "")]
    [InlineData(16, StringNames.GameCommonTasks, "Number", "0 2 1 0 None False")]
    [InlineData(17, StringNames.GameLongTasks, "Number", "0 3 1 0 None False")]
    [InlineData(18, StringNames.GameShortTasks, "Number", "0 5 1 0 None False")]
    public void EachRowHasItsKindRangeAndPattern(int index, StringNames title, string kind, string settings)
    {
        // Made before the lobby object and kept until the test ends, so that the objects have a
        // world to live in.
        using var world = new TestWorld();
        var menu = GameSettingsMenuBuilder.Build(new Engine.Core.GameObject("Lobby"));

        // The cases cover indexes 0 to 18, so a row added to the menu fails here until it gets a
        // case of its own.
        Assert.Equal(19, menu.AllItems.Count);
        var row = menu.AllItems[index].GetComponent<OptionBehaviour>()!;
        Assert.Equal(title, row.Title);
        Assert.Equal(kind + "Option", row.GetType().Name);
        // The invariant culture keeps 0.5 from turning into 0,5 on some machines. The speed row,
        // for instance, gives "0.5 3 0.25 0.## Multiplier False". Toggle and map rows give an
        // empty string, so their cases check title, kind and the online rule only.
        var shown = row switch
        {
            NumberOption n => FormattableString.Invariant(
                $"{n.ValidRange.Min} {n.ValidRange.Max} {n.Increment} {n.FormatString} {n.SuffixType} {n.ZeroIsInfinity}"),
            StringOption s => string.Join(' ', s.Values),
            _ => "",
        };
        Assert.Equal(settings, shown);
        // Compared in both directions: the impostor row must be on the online hide list, and the
        // other rows must not be.
        Assert.Equal(title == StringNames.GameNumImpostors, menu.HideForOnline.Contains(menu.AllItems[index]));
    }
}
