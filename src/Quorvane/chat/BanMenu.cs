using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Records;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;
using VornNet;

namespace Quorvane.Chat;

/// <summary>
/// The kick, ban and report panel of the chat window: its object is the small icon that opens it, and the body lists
/// the game's players, those who left lately included. The host kicks or bans before the match; in a match every
/// living player votes to kick; anyone reports a player once.
/// </summary>
public sealed class BanMenu : Behaviour
{
    public const float BackgroundTailWidth = 0.4f;
    public const float BorderPadding = 0.15f;
    public const float HeightPerButton = 0.4f;
    public const float WidthPerButton = 3.0f;

    /// <summary>How far left of the icon's centre the panel's right edge stands: the icon's half width and a gap.</summary>
    public const float IconClearance = 0.3f;

    public static readonly Color VoteBarColor = Color.FromBytes(0xD0, 0x30, 0x30, 0xC0);

    private readonly List<BanButton> _allButtons = [];
    private readonly List<ClientData> _recentClients = [];

    public Template? BanButtonBlueprint { get; set; }

    public SpriteRenderer? Background { get; set; }

    public PointerArea? BackgroundArea { get; set; }

    public ButtonRolloverHandler? BanAction { get; set; }

    public ButtonRolloverHandler? KickAction { get; set; }

    public ButtonRolloverHandler? ReportAction { get; set; }

    /// <summary>The icon's own parts, shown and hidden together.</summary>
    public Renderer? IconSprite { get; set; }

    public PassiveButton? IconButton { get; set; }

    public GameObject? HotkeyGlyph { get; set; }

    public GameObject? ContentParent { get; set; }

    public ReportReasonScreen? ReportReason { get; set; }

    public int SelectedClientId { get; private set; } = -1;

    public IReadOnlyList<BanButton> AllButtons => _allButtons;

    public UiElement? BackButton { get; set; }

    public UiElement? DefaultButtonSelected { get; set; }

    public List<UiElement> ControllerSelectable { get; } = [];

    public bool IsOpen => ContentParent != null && ContentParent.ActiveSelf;

    public bool IconShown => IconSprite != null && IconSprite.Visible;

    /// <summary>The icon's action: opens the panel, or closes it when open.</summary>
    public void Show()
    {
        if (IsOpen)
        {
            Hide();
            return;
        }

        SelectedClientId = -1;
        BanAction?.SetDisabledColors();
        KickAction?.SetDisabledColors();
        ReportAction?.SetDisabledColors();
        ContentParent?.SetActive(true);
        var client = VornNetClient.Instance;
        if (client != null && BanButtonBlueprint != null && Background != null)
        {
            client.GetRecentClients(_recentClients);
            foreach (var recent in _recentClients)
            {
                if (recent.Id == client.ClientId)
                {
                    continue;
                }

                var row = World.Templates.Instantiate(BanButtonBlueprint, Background.Transform).GetComponent<BanButton>();
                if (row == null)
                {
                    continue;
                }

                row.Parent = this;
                var name = RichTextSafe(recent.PlayerName);
                if (row.NameText != null)
                {
                    row.NameText.Text = recent.Character != null
                        ? name
                        : TranslationController.Instance.GetString(StringNames.UserLeftGame, name);
                }

                row.TargetClientId = recent.Id;
                row.Unselect();
                _allButtons.Add(row);
                if (row.GetComponent<PassiveButton>() is { } element && !ControllerSelectable.Contains(element))
                {
                    ControllerSelectable.Add(element);
                }
            }
        }

        AlignAllButtons();
        ConsoleJoystick.SetMode_Menu();
        ControllerManager.Instance.OpenOverlayMenu(Name, BackButton, DefaultButtonSelected ?? FirstRow(), ControllerSelectable);
    }

    public void Hide()
    {
        SelectedClientId = -1;
        ContentParent?.SetActive(false);
        foreach (var row in _allButtons)
        {
            if (row.GetComponent<PassiveButton>() is { } element)
            {
                ControllerSelectable.Remove(element);
            }

            Destroy(row.GameObject);
        }

        _allButtons.Clear();
        ConsoleJoystick.SetMode_QuickChat();
        ControllerManager.Instance.CloseOverlayMenu(Name);
        ReportReason?.Hide();
    }

    /// <summary>Shows or hides the icon and decides which actions the local player has.</summary>
    public void SetVisible(bool show)
    {
        var data = PlayerControl.LocalPlayer?.Data;
        var alive = data is { IsDead: false };
        var client = VornNetClient.Instance;
        BanAction?.GameObject.SetActive(alive && client != null && client.CanBan());
        KickAction?.GameObject.SetActive(alive && client != null && client.CanKick());
        var icon = show && data != null;
        if (IconSprite != null)
        {
            IconSprite.Visible = icon;
        }

        if (IconButton != null)
        {
            IconButton.Enabled = icon;
        }

        HotkeyGlyph?.SetActive(icon);
    }

    public void Select(int clientId)
    {
        if (VoteBanSystem.Instance is { } votes && votes.HasMyVote(clientId))
        {
            return;
        }

        SelectedClientId = clientId;
        var recent = clientId >= 0 ? VornNetClient.Instance?.GetRecentClient(clientId) : null;
        if (recent != null)
        {
            if (recent.Character != null)
            {
                KickAction?.SetEnabledColors();
                BanAction?.SetEnabledColors();
            }
            else
            {
                KickAction?.SetDisabledColors();
                BanAction?.SetDisabledColors();
            }

            if (recent.HasBeenReported)
            {
                ReportAction?.SetDisabledColors();
            }
            else
            {
                ReportAction?.SetEnabledColors();
            }
        }
        else
        {
            KickAction?.SetDisabledColors();
            BanAction?.SetDisabledColors();
            ReportAction?.SetDisabledColors();
        }

        foreach (var row in _allButtons)
        {
            if (row.TargetClientId != clientId)
            {
                row.Unselect();
            }
        }
    }

    /// <summary>The host kicks or bans at once before the match; in a match this casts the local player's vote.</summary>
    public void Kick(bool ban)
    {
        if (SelectedClientId < 0)
        {
            return;
        }

        var client = VornNetClient.Instance;
        if (client != null && client.CanBan())
        {
            client.KickPlayer(SelectedClientId, ban);
            Hide();
        }
        else
        {
            VoteBanSystem.Instance?.CmdAddVote(SelectedClientId);
        }

        Select(-1);
    }

    public void PickReportReason()
    {
        var recent = SelectedClientId >= 0 ? VornNetClient.Instance?.GetRecentClient(SelectedClientId) : null;
        if (recent == null || recent.HasBeenReported)
        {
            return;
        }

        ReportReason?.Show(string.IsNullOrEmpty(recent.PlayerName) ? "???" : recent.PlayerName, recent.ColorId);
    }

    public void ReportPlayer(ReportReasons reason)
    {
        var client = VornNetClient.Instance;
        var recent = SelectedClientId >= 0 ? client?.GetRecentClient(SelectedClientId) : null;
        if (client != null && recent != null && !recent.HasBeenReported)
        {
            client.ReportPlayer(SelectedClientId, reason);
            Hide();
        }

        Select(-1);
    }

    /// <summary>
    /// One column of up to ten rows, else two, above a line of the action buttons. The panel hangs to the icon's
    /// left: its rows are half see-through, so an icon under them would show through, and one over them would hide
    /// a row and take its clicks; beside them it stays in sight to close the panel again.
    /// </summary>
    public void AlignAllButtons()
    {
        var n = _allButtons.Count;
        var (columns, _, size) = Grid(n);
        var (width, height) = (size.X, size.Y);
        if (Background != null)
        {
            Background.DrawSize = new Vector2(width, height);
            Background.Transform.LocalPosition = new Vector3(-IconClearance - (width / 2f), 0.15f - (height / 2f), 0.1f);
        }

        if (BackgroundArea != null)
        {
            BackgroundArea.Size = new Vector2(width, height);
        }

        for (var i = 0; i < n; i++)
        {
            var row = i / columns;
            var x = FloatRange.SpreadEvenly(-0.6f - (width / 2f), (width / 2f) + 0.6f, i % columns, columns);
            _allButtons[i].Transform.LocalPosition = new Vector3(x - 0.2f, (height / 2f) - 0.15f - (HeightPerButton * row) - 0.1f, -1f);
        }

        var y = 0.2f - (height / 2f);
        Place(KickAction, (width / 2f) - 3.0f, y);
        Place(BanAction, (width / 2f) - 2.0f, y);
        Place(ReportAction, (width / 2f) - 1.0f, y);
    }

    /// <summary>The grid of <paramref name="rows"/> player rows: columns, rows per column and the background's size.</summary>
    public static (int Columns, int Rows, Vector2 Size) Grid(int rows)
    {
        var columns = rows > 10 ? 2 : 1;
        var perColumn = (rows + columns - 1) / columns;
        var width = 3.2f + ((columns - 1) * 1.1f) + BackgroundTailWidth;
        var height = 0.3f + ((perColumn + 1) * HeightPerButton);
        return (columns, perColumn, new Vector2(width, height));
    }

    protected override void Update()
    {
        base.Update();
        RefreshVotes();
    }

    /// <summary>A row's bar fills only once the local player has voted against that player, then follows every vote.</summary>
    internal void RefreshVotes()
    {
        var client = VornNetClient.Instance;
        var votes = VoteBanSystem.Instance;
        if (client == null || votes == null || _allButtons.Count == 0)
        {
            return;
        }

        try
        {
            client.GetRecentClients(_recentClients);
            foreach (var recent in _recentClients)
            {
                if (recent.Id == client.ClientId || !votes.HasMyVote(recent.Id) || !votes.Votes.TryGetValue(recent.Id, out var voters))
                {
                    continue;
                }

                var count = 0;
                foreach (var voter in voters)
                {
                    if (voter != 0)
                    {
                        count++;
                    }
                }

                foreach (var row in _allButtons)
                {
                    if (row.TargetClientId == recent.Id && row.NumVotes != count)
                    {
                        row.SetVotes(count);
                    }
                }
            }
        }
        catch (InvalidOperationException)
        {
            // The lists change under the network threads; this frame's refresh ends and the next one tries again.
        }
    }

    private static void Place(ButtonRolloverHandler? button, float x, float y)
    {
        if (button != null)
        {
            button.Transform.LocalPosition = new Vector3(x, y, -0.1f);
        }
    }

    private static string RichTextSafe(string? name) => Engine.Drawing.Text.RichText.Literal(string.IsNullOrEmpty(name) ? "???" : name);

    private PassiveButton? FirstRow() => _allButtons.Count > 0 ? _allButtons[0].GetComponent<PassiveButton>() : null;
}
