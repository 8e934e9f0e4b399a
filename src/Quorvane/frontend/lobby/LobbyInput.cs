using Engine.Core;
using Engine.Input;
using Quorvane.Chat;
using Quorvane.Frontend.Lobby.Options;
using Quorvane.Game.Players;
using Quorvane.Ui.Hud;

namespace Quorvane.Frontend.Lobby;

/// <summary>
/// The lobby's keys and pad buttons: Return or the right shoulder presses Start, G or Back opens and closes the
/// game settings (Escape or East closes them too), P or North flips public and private, I or West shares the lobby
/// through the chat service while its button shows; the minimum-players popup has keys of its own. While the
/// settings are open the local player stands still, so the arrows and the stick work the menu. The lobby's
/// interface goes once the start control is gone (the match began).
/// </summary>
public sealed class LobbyInput : Behaviour
{
    /// <summary>Shares the lobby through the chat service while its button shows ("invite").</summary>
    public const Key ShareKey = Key.I;

    /// <summary>The pad's share button: West, which only an impostor's kill uses, and the lobby has none.</summary>
    public const GamepadButton ShareButton = GamepadButton.West;

    private static readonly WorldLocal<LobbyInput?> Live = new();

    private GameStartManager? _start;
    private GameSettingMenu? _settings;
    private bool _heldPlayer;

    /// <summary>Objects of the lobby outside this interface (the customisation laptop) that go with it.</summary>
    public List<GameObject> AlsoRemoved { get; } = [];

    public void Set(GameStartManager start, GameSettingMenu settings)
    {
        _start = start;
        _settings = settings;
    }

    /// <summary>Whether the lobby's settings menu or its minimum-players popup stands in front in <paramref name="world"/>.</summary>
    public static bool IsOverlayOpen(World world) =>
        Live.Get(world) is { } input && Exists(input) && input.OverlayOpen;

    private bool OverlayOpen =>
        (_settings != null && _settings.GameObject.ActiveSelf) || (Exists(_start) && _start!.GameSizePopup is { ActiveSelf: true });

    private static void ReturnOpensChat(bool opens)
    {
        if (HudManager.InstanceExists && HudManager.Instance.Chat is ChatController chat)
        {
            chat.ReturnOpens = opens;
        }
    }

    public void ToggleSettings()
    {
        if (_settings != null)
        {
            _settings.GameObject.SetActive(!_settings.GameObject.ActiveSelf);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        Live.Set(World, this);
    }

    protected override void Update()
    {
        base.Update();
        if (!Exists(_start))
        {
            ReturnOpensChat(true);
            HoldPlayer(false);
            foreach (var other in AlsoRemoved)
            {
                if (Exists(other))
                {
                    Destroy(other);
                }
            }

            Destroy(GameObject);
            return;
        }

        // Return does one thing: it is Start for the player who may start, and opens the chat for the others.
        var startable = _start!.StartButton is { GameObject.ActiveSelf: true };
        ReturnOpensChat(!startable);
        var input = World.Input;
        if (_start!.GameSizePopup is { ActiveSelf: true })
        {
            // The popup's own keys: Return or South starts anyway, N or North starts and stops asking, Escape or
            // East closes it.
            if (input.WasKeyPressed(Key.Return) || input.WasGamepadPressed(0, GamepadButton.South))
            {
                _start.ReallyBegin(false);
            }
            else if (input.WasKeyPressed(Key.N) || input.WasGamepadPressed(0, GamepadButton.North))
            {
                _start.ReallyBegin(true);
            }
            else if (input.WasKeyPressed(Key.Escape) || input.WasGamepadPressed(0, GamepadButton.East))
            {
                _start.CancelBegin();
            }

            return;
        }

        var open = _settings != null && _settings.GameObject.ActiveSelf;
        if (input.WasKeyPressed(Key.G) || input.WasGamepadPressed(0, GamepadButton.Back)
            || (open && (input.WasKeyPressed(Key.Escape) || input.WasGamepadPressed(0, GamepadButton.East))))
        {
            ToggleSettings();
            open = _settings != null && _settings.GameObject.ActiveSelf;
        }
        else if (!open && ((startable && input.WasKeyPressed(Key.Return)) || input.WasGamepadPressed(0, GamepadButton.RightShoulder)))
        {
            _start!.BeginGame();
        }
        else if (!open && (input.WasKeyPressed(Key.P) || input.WasGamepadPressed(0, GamepadButton.North)))
        {
            _start!.MakePublic();
        }
        else if (!open && _start!.ShareOnDiscordButton is { ActiveSelf: true }
            && (input.WasKeyPressed(ShareKey) || input.WasGamepadPressed(0, ShareButton)))
        {
            _start.ShareGameInvite();
        }

        HoldPlayer(open);
    }

    private void HoldPlayer(bool hold)
    {
        if (hold == _heldPlayer || PlayerControl.LocalPlayer is not { } player)
        {
            return;
        }

        // Only a hold this control made is let go, so a cut-in's or the match's own stop stays.
        if (hold && player.Moveable)
        {
            player.Moveable = false;
            _heldPlayer = true;
        }
        else if (!hold)
        {
            player.Moveable = true;
            _heldPlayer = false;
        }
    }
}
