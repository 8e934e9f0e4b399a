using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Core.Pooling;
using Quorvane.Core.Util;
using Quorvane.Client;
using Quorvane.Game.Records;
using Quorvane.Game.Seams;
using Quorvane.Ui.Effects.Animators;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using VornNet;

namespace Quorvane.Frontend.Online;

/// <summary>
/// The public game list ("FindAGame"): it asks the server for the games that match the saved search filter, shows
/// one pooled row per game, most players first, and lets the player ask again at most once every five seconds.
/// The screen keeps the connection the Find button opened; leaving it ends that connection.
/// </summary>
public sealed class FindAGameManager : DestroyableSingleton<FindAGameManager>, IGameListHandler
{
    public const string SceneName = "FindAGame";
    public const float RefreshTime = 5f;
    public const string TotalFormat = "Total {0} Games: {1}        ";

    /// <summary>Private games are never asked for.</summary>
    public const bool ShowPrivate = false;

    private readonly List<GameListing> _sorted = [];
    private readonly StringBuilder _totals = new();
    private bool _escapeForOverlay;
    private UiElement? _lastSelection;

    /// <summary>Seconds since the last list arrived; -5 while an asked refresh is outstanding, 5 after a filter change.</summary>
    public float Timer { get; private set; }

    public ObjectPoolBehavior? ButtonPool { get; set; }

    public SpinAnimator? RefreshSpinner { get; set; }

    /// <summary>The scroller whose content node holds the rows.</summary>
    public Scroller? TargetArea { get; set; }

    public TextRenderer? TotalText { get; set; }

    public float ButtonStart { get; set; } = 1.75f;

    public float ButtonHeight { get; set; } = 0.6f;

    public UiElement? BackButton { get; set; }

    public UiElement? DefaultButtonSelected { get; set; }

    public List<UiElement> ControllerSelectable { get; } = [];

    /// <summary>The rows shown now, in list order.</summary>
    public IReadOnlyList<MatchMakerGameButton> Rows => ButtonPool == null ? [] : [.. ButtonPool.ActiveChildren.OfType<MatchMakerGameButton>()];

    /// <summary>The refresh control's action: asks again only once the cooldown has passed.</summary>
    public void RefreshList()
    {
        if (Timer <= RefreshTime)
        {
            return;
        }

        Timer = -RefreshTime;

        // A hidden icon is left hidden: turning one would leave it marked as shown, and it would never appear again.
        if (RefreshSpinner is { } spinner && spinner.GameObject.ActiveSelf)
        {
            spinner.Play();
        }

        RequestList();
    }

    /// <summary>A search filter changed: the next refresh is allowed at once.</summary>
    public void ResetTimer()
    {
        Timer = RefreshTime;
        if (RefreshSpinner != null)
        {
            RefreshSpinner.Appear();
            RefreshSpinner.StartPulse();
        }
    }

    /// <summary>Leaves the server connection; the client returns to the online menu.</summary>
    public void ExitGame()
    {
        if (QuorvaneClient.Instance is { } client)
        {
            client.ExitGame(DisconnectReasons.ExitGame);
        }
    }

    public void HandleList(VornNetClient.TotalGameData totals, List<GameListing> games)
    {
        // The server counts games for only some maps; a failure here must never keep the rows from updating.
        try
        {
            ShowTotals(totals);
        }
        catch (Exception ex)
        {
            Log.Error("FindAGameManager::HandleList: Exception: " + ex);
        }

        try
        {
            HideSpinner();
            Timer = 0f;
            _sorted.Clear();
            _sorted.AddRange(games);
            _sorted.Sort(static (a, b) => b.PlayerCount.CompareTo(a.PlayerCount));
            PlaceRows();
            if (TargetArea != null)
            {
                TargetArea.YBounds = new FloatRange(0f, MathF.Max(0f, (_sorted.Count * ButtonHeight) - (2f * ButtonStart)));
                TargetArea.UpdateScrollBars();
            }
        }
        catch (Exception ex)
        {
            Log.Error("FindAGameManager::HandleList: Exception: " + ex);
        }
    }

    protected override void Start()
    {
        var client = QuorvaneClient.Instance;
        if (client == null)
        {
            World.Scenes.LoadScene(FrontEnd.OnlineMenuScene);
            return;
        }

        client.GameListHandlers.Add(this);
        RequestList();
        ControllerManager.Instance.NewScene(GameObject.Name, BackButton, DefaultButtonSelected, ControllerSelectable, gridNav: false);
    }

    protected override void Update()
    {
        Timer += Time.DeltaTime;
        if (RefreshSpinner != null)
        {
            if ((Timer < 0f || Timer > RefreshTime) && GameOptionsFiles.GameSearchOptions.MapId != 0)
            {
                RefreshSpinner.Appear();
            }
            else
            {
                HideSpinner();
            }
        }

        KeepSelectionInView();
        var input = World.Input;
        if (input.WasKeyPressed(Key.Escape))
        {
            _escapeForOverlay = ControllerManager.Instance.CurrentUiState.MenuName != GameObject.Name;
        }

        if (input.WasKeyReleased(Key.Escape))
        {
            // An Escape begun over a filter or language panel closes that panel, not the list; the menus close a
            // panel with a back button themselves.
            if (ControllerManager.Instance.CancelHandledThisFrame)
            {
                _escapeForOverlay = false;
            }
            else if (_escapeForOverlay)
            {
                ControllerManager.Instance.CurrentUiState.BackButton?.ReceiveClickUp();
                _escapeForOverlay = false;
            }
            else
            {
                ExitGame();
            }
        }
    }

    protected override void OnDestroy()
    {
        QuorvaneClient.Instance?.GameListHandlers.Remove(this);
        base.OnDestroy();
    }

    // A row reached with the keys or the pad scrolls into view; the wheel and drags are left alone, as the check
    // runs only when the selection moves.
    private void KeepSelectionInView()
    {
        var selection = ControllerManager.Instance.CurrentSelection;
        if (ReferenceEquals(selection, _lastSelection))
        {
            return;
        }

        _lastSelection = selection;
        if (TargetArea?.Inner is not { } inner || selection == null || !Exists(selection) || !ReferenceEquals(selection.Transform.Parent, inner))
        {
            return;
        }

        var y = selection.Transform.LocalPosition.Y + inner.LocalPosition.Y;
        var lowest = ButtonHeight - ButtonStart;
        var shift = y > ButtonStart ? ButtonStart - y : y < lowest ? lowest - y : 0f;
        if (shift != 0f)
        {
            var bounds = TargetArea.YBounds;
            inner.LocalPosition = inner.LocalPosition with { Y = Math.Clamp(inner.LocalPosition.Y + shift, bounds.Min, MathF.Max(bounds.Min, bounds.Max)) };
            TargetArea.UpdateScrollBars();
        }
    }

    private void HideSpinner()
    {
        if (RefreshSpinner is { } spinner && spinner.GameObject.ActiveSelf)
        {
            spinner.Disappear();
        }
    }

    private void RequestList()
    {
        if (QuorvaneClient.Instance is { } client && client.AmConnected)
        {
            client.RequestGameList(ShowPrivate, GameOptionsFiles.GameSearchOptions);
        }
    }

    private void ShowTotals(VornNetClient.TotalGameData totals)
    {
        if (TotalText == null || totals.PerMapTotals is not { Length: > 0 } counts)
        {
            return;
        }

        var maps = QuorvaneClient.Instance?.ShipBlueprints.Count ?? 0;
        _totals.Clear();
        for (var i = 0; i < Math.Min(maps, counts.Length); i++)
        {
            _totals.AppendFormat(System.Globalization.CultureInfo.InvariantCulture, TotalFormat, GameOptionsData.MapLabel(i), counts[i]);
        }

        TotalText.Text = _totals.ToString().TrimEnd();
    }

    private void PlaceRows()
    {
        // The rows join the screen's own navigation list (the one its menu was opened with), not whatever panel is
        // in front when a list arrives.
        var pool = ButtonPool!;
        var selectable = ControllerSelectable;
        while (pool.ActiveChildren.Count > _sorted.Count)
        {
            var last = pool.ActiveChildren[^1];
            if (last is MatchMakerGameButton { Button: { } gone })
            {
                selectable.Remove(gone);
            }

            pool.Reclaim(last);
        }

        while (pool.ActiveChildren.Count < _sorted.Count)
        {
            var row = pool.Get<MatchMakerGameButton>()!;
            if (TargetArea?.Inner is { } inner)
            {
                row.Transform.SetParent(inner, worldPositionStays: false);
            }
        }

        for (var i = 0; i < _sorted.Count; i++)
        {
            var row = (MatchMakerGameButton)pool.ActiveChildren[i];
            row.SetGame(_sorted[i]);
            row.Transform.LocalPosition = new Vector3(0f, ButtonStart - (i * ButtonHeight), -1f);
            if (row.Button is { } button)
            {
                if (!selectable.Contains(button))
                {
                    selectable.Add(button);
                }
            }
        }
    }
}
