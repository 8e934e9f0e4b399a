/*
 * Show resets the screen for one player and opens it as an overlay, SelectReason records the
 * choice and colours the buttons, and Submit passes the reason to Parent, hides this screen and
 * opens ConfirmScreen. The name and colour given to Show are kept until Submit, because the
 * confirmation repeats them. ReportPlayer gets only the reason, so Parent has to know who is being
 * reported.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using VornNet;

namespace Quorvane.Chat;

/// <summary>Asks for the reason of a report; Submit sends it and shows the confirmation.</summary>
public sealed class ReportReasonScreen : Behaviour
{
    public const string MenuName = "ReportReasonScreen";

    private string _playerName = "???";
    private int _colorId;

    public BanMenu? Parent { get; set; }

    /// <summary>One per reason; the index is the reason's value.</summary>
    public ButtonRolloverHandler[] Buttons { get; set; } = [];

    public TextRenderer? NameText { get; set; }

    public SpriteRenderer? PlayerIcon { get; set; }

    public ReportReasons? CurrentReason { get; private set; }

    public ReportConfirmScreen? ConfirmScreen { get; set; }

    public UiElement? BackButton { get; set; }

    public List<UiElement> ControllerSelectable { get; } = [];

    public bool IsShown => GameObject.ActiveSelf;

    public void Show(string playerName, int colorId)
    {
        var camera = Camera.Main;
        if (camera != null)
        {
            // Only X and Y follow the camera; the screen keeps its own Z, and with it its depth.
            var at = Transform.Position;
            Transform.Position = new Vector3(camera.Transform.Position.X, camera.Transform.Position.Y, at.Z);
        }

        ShowPlayer(NameText, PlayerIcon, playerName, colorId);
        _playerName = playerName;
        _colorId = colorId;
        // -1 lies outside the reasons, so this clears a choice left from an earlier showing.
        SelectReason(-1);
        GameObject.SetActive(true);
        ControllerManager.Instance.OpenOverlayMenu(MenuName, BackButton, ControllerSelectable.Count > 0 ? ControllerSelectable[0] : null, ControllerSelectable);
    }

    public void SelectReason(int reason)
    {
        // Values outside 0 to 3 become null: 2 turns Buttons[2] green and the others white, while
        // 4 leaves them all white.
        CurrentReason = reason is >= 0 and <= 3 ? (ReportReasons)reason : null;
        for (var i = 0; i < Buttons.Length; i++)
        {
            Buttons[i].ChangeOutColor(CurrentReason.HasValue && (int)CurrentReason.Value == i ? Color.Green : Color.White);
        }
    }

    public void Submit()
    {
        // Without a reason nothing is sent and the screen stays open.
        if (CurrentReason is not { } reason)
        {
            return;
        }

        Parent?.ReportPlayer(reason);
        Hide();
        ConfirmScreen?.Show(_playerName, _colorId);
    }

    public void Hide()
    {
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        GameObject.SetActive(false);
        ControllerManager.Instance.CloseOverlayMenu(MenuName);
    }

    internal static void ShowPlayer(TextRenderer? text, SpriteRenderer? icon, string playerName, int colorId)
    {
        if (text != null)
        {
            text.Text = Engine.Drawing.Text.RichText.Literal(playerName);
        }

        // A negative colour id is raised to 0.
        PlayerControl.SetPlayerMaterialColors(Math.Max(0, colorId), icon);
    }

}
