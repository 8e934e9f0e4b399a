/*
 * Edits one set of game options and shows the choices through marks. The Set methods read the
 * options with GetTargetOptions, change them, write them back with SetTargetOptions and redraw
 * through the matching Update method. Start builds the max-player buttons, hides maps that have no
 * ship blueprint and draws the saved choices. Marks carry their value as their object's name, and
 * the player and map redraws parse it, so those names must be plain integers. Impostor and player
 * counts are tied together by GameOptionsData.MinPlayers.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Chat;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Records;
using Quorvane.Ui.Art;
using Quorvane.Ui.Widgets;
using VornNet;

namespace Quorvane.Frontend.Online;

/// <summary>
/// The choice buttons of a game's setup: maximum players, impostors, map and chat language. It edits the saved host
/// options or the saved search filter, by <see cref="Mode"/>, and saves every choice at once.
/// </summary>
public sealed class CreateOptionsPicker : Behaviour, IChatLanguageParent
{
    public const float MaxPlayerButtonWidth = 0.5f;

    /// <summary>Makes one max-player button under the given parent: its selection mark and its number text.</summary>
    public Func<Transform, (Renderer Mark, TextRenderer Text, PassiveButton Button)>? MaxPlayerButtonBlueprint { get; set; }

    public List<(Renderer Mark, TextRenderer Text)> MaxPlayerButtons { get; } = [];

    public Transform? MaxPlayersRoot { get; set; }

    /// <summary>One mark per impostor count, each named with its count.</summary>
    public List<Renderer> ImpostorButtons { get; } = [];

    public TextRenderer? LanguageButton { get; set; }

    /// <summary>One mark per map, in order, each named with its map id.</summary>
    public List<Renderer> MapButtons { get; } = [];

    public SettingsMode Mode { get; set; }

    public CrewVisualizer? CrewArea { get; set; }

    /// <summary>The navigation list the max-player buttons join.</summary>
    public List<UiElement>? ControllerSelectable { get; set; }

    public GameKeywords Keywords => GetTargetOptions().Keywords;

    /// <summary>
    /// Reading can also write: a search filter with no map in it gets map 0 toggled on and is saved
    /// before it is returned.
    /// </summary>
    public GameOptionsData GetTargetOptions()
    {
        if (Mode == SettingsMode.Host)
        {
            return GameOptionsFiles.GameHostOptions;
        }

        var search = GameOptionsFiles.GameSearchOptions;
        if (search.MapId == 0)
        {
            search.ToggleMapFilter(0);
            GameOptionsFiles.GameSearchOptions = search;
        }

        return search;
    }

    public void SetTargetOptions(GameOptionsData data)
    {
        if (Mode == SettingsMode.Host)
        {
            GameOptionsFiles.GameHostOptions = data;
        }
        else
        {
            GameOptionsFiles.GameSearchOptions = data;
        }
    }

    public void SetMaxPlayersButtons(int maxPlayers)
    {
        var options = GetTargetOptions();
        // A count below the minimum for the current impostors is dropped without saving or
        // redrawing. If that minimum is 7, pressing 6 changes nothing.
        if (maxPlayers < GameOptionsData.MinPlayers[options.NumImpostors])
        {
            return;
        }

        options.MaxPlayers = maxPlayers;
        SetTargetOptions(options);
        ResetListTimer();
        UpdateMaxPlayersButtons(options);
    }

    public void SetImpostorButtons(int numImpostors)
    {
        var options = GetTargetOptions();
        options.NumImpostors = numImpostors;
        SetTargetOptions(options);
        // The impostor count must be stored first, because SetMaxPlayersButtons reads it back to
        // find the minimum. The player count is only ever raised here: with a minimum of 7, a
        // stored 5 becomes 7 while 10 stays 10.
        SetMaxPlayersButtons(Math.Max(options.MaxPlayers, GameOptionsData.MinPlayers[numImpostors]));
        UpdateImpostorsButtons(numImpostors);
    }

    public void SetMap(int mapId)
    {
        var options = GetTargetOptions();
        if (Mode == SettingsMode.Search)
        {
            // In a search, maps are switched on and off independently. Switching off the last one,
            // say map 2, leaves the filter empty, and the redraw below then reads it through
            // GetTargetOptions, which turns map 0 on.
            options.ToggleMapFilter((byte)mapId);
        }
        else
        {
            options.MapId = (byte)mapId;
        }

        SetTargetOptions(options);
        ResetListTimer();
        UpdateMapButtons(mapId);
    }

    public void SetLanguageFilter(uint language)
    {
        var options = GetTargetOptions();
        // Replaces the stored keywords outright, so one language value is held rather than a
        // growing combination.
        options.Keywords = (GameKeywords)language;
        SetTargetOptions(options);
        ResetListTimer();
        UpdateLanguageButton(language);
    }

    public void UpdateImpostorsButtons(int numImpostors)
    {
        var name = numImpostors.ToString(CultureInfo.InvariantCulture);
        foreach (var button in ImpostorButtons)
        {
            // Compared as text, so a mark named "2" matches the count 2 but one named "02" never
            // would.
            button.Visible = button.GameObject.Name == name;
        }
    }

    public void UpdateMaxPlayersButtons(GameOptionsData options)
    {
        CrewArea?.SetCrewSize(options.MaxPlayers, options.NumImpostors);
        var fewest = GameOptionsData.MinPlayers[options.NumImpostors];
        foreach (var (mark, text) in MaxPlayerButtons)
        {
            var n = int.Parse(mark.GameObject.Name, CultureInfo.InvariantCulture);
            mark.Visible = n == options.MaxPlayers;
            // Grey is only a hint: the button still takes clicks, and SetMaxPlayersButtons is what
            // ignores them.
            text.Color = n < fewest ? Palette.DisabledGrey : Color.White;
        }
    }

    public void UpdateMapButtons(int mapId)
    {
        var options = GetTargetOptions();
        if (Mode == SettingsMode.Host)
        {
            CrewArea?.SetMap(mapId);
        }

        for (var i = 0; i < MapButtons.Count; i++)
        {
            var button = MapButtons[i];
            var id = int.Parse(button.GameObject.Name, CultureInfo.InvariantCulture);
            // A search lights every map in the stored filter and ignores the mapId argument; a
            // host setup lights just the one whose name equals mapId.
            button.Color = Mode == SettingsMode.Search
                ? options.FilterContainsMap((byte)id) ? Color.White : Palette.DisabledGrey
                : id == mapId ? Color.White : Palette.Black;
            var scale = button.Transform.LocalScale;
            var mirrored = i == 0 && Constants.ShouldFlipRirad();
            // Taking the absolute value first makes repeated redraws settle: a width of 0.8
            // becomes -0.8 each time when mirrored, instead of flipping back and forth.
            button.Transform.LocalScale = new Vector3(mirrored ? -MathF.Abs(scale.X) : MathF.Abs(scale.X), scale.Y, scale.Z);
        }
    }

    public void UpdateLanguageButton(uint flag)
    {
        if (LanguageButton == null)
        {
            return;
        }

        var name = ChatLanguageSet.Instance.GetString(flag);
        LanguageButton.Text = name == ChatLanguageSet.OtherName ? TranslationController.Instance.GetString(StringNames.OtherLanguage) : name;
    }

    // A changed filter lets the public list ask again at once.
    private static void ResetListTimer()
    {
        if (FindAGameManager.InstanceExists)
        {
            FindAGameManager.Instance.ResetTimer();
        }
    }

    protected override void Start()
    {
        if (MaxPlayersRoot != null && MaxPlayerButtonBlueprint != null)
        {
            var fewest = (int)GameOptionFields.MaxPlayers.Min;
            for (var n = fewest; n <= (int)GameOptionFields.MaxPlayers.Max; n++)
            {
                var (mark, text, button) = MaxPlayerButtonBlueprint(MaxPlayersRoot);
                // Buttons run rightwards from the smallest count. If that is 4, the button for 6
                // sits at 0.5 * (6 - 4) = 1.
                button.Transform.LocalPosition = new Vector3(MaxPlayerButtonWidth * (n - fewest), 0f, 0f);
                var name = n.ToString(CultureInfo.InvariantCulture);
                mark.GameObject.Name = name;
                text.Text = name;
                // The handler needs its own copy: the loop variable is shared by all the lambdas,
                // so each button would otherwise pass the value left after the loop, one above the
                // maximum.
                var chosen = n;
                button.OnClick.Add(() => SetMaxPlayersButtons(chosen));
                MaxPlayerButtons.Add((mark, text));
                ControllerSelectable?.Add(button);
            }
        }

        var templates = Client.QuorvaneClient.Instance?.ShipBlueprints.Count ?? 0;
        for (var i = 0; i < MapButtons.Count; i++)
        {
            // Goes by position in the list, not by the id in the name, so the two must agree.
            // Without a client the count is 0 and all the map marks are hidden.
            MapButtons[i].GameObject.SetActive(i < templates);
        }

        // Drawn only after the loop above has filled MaxPlayerButtons, since marks added later
        // would miss this first redraw.
        var options = GetTargetOptions();
        UpdateImpostorsButtons(options.NumImpostors);
        UpdateMaxPlayersButtons(options);
        UpdateLanguageButton((uint)options.Keywords);
        UpdateMapButtons(options.MapId);
    }
}
