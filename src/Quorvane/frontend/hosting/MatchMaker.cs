using Engine.Core;
using Quorvane.Core.Util;
using Quorvane.Client;
using Quorvane.Core.Vocabulary;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Hosting;

/// <summary>
/// The connecting slot of a menu: one connect button at a time may work, and a press on another while it does only
/// sways the one that holds it. It also shows the room code of the client's current game in its code box.
/// </summary>
public sealed class MatchMaker : DestroyableSingleton<MatchMaker>
{
    public const float SwayDuration = 0.75f;
    public const float SwayHalfWidth = 0.25f;

    /// <summary>The room-code box; absent on menus without one.</summary>
    public TextBox? GameIdText { get; set; }

    /// <summary>The button that holds the slot, or none.</summary>
    public IConnectButton? Connecter { get; private set; }

    /// <summary>
    /// Claims the slot for <paramref name="button"/>; false (after swaying the holder) when another holds it, and
    /// false when <paramref name="button"/> holds it already, so a second press never starts a second attempt over
    /// the first.
    /// </summary>
    public bool Connecting(IConnectButton button)
    {
        if (ReferenceEquals(Connecter, button))
        {
            return false;
        }

        if (Connecter != null && !ReferenceEquals(Connecter, button))
        {
            if (Connecter is Component { } holder && Exists(holder))
            {
                StartCoroutine(Effects.SwayX(holder.Transform, SwayDuration, SwayHalfWidth));
            }

            return false;
        }

        Connecter = button;
        button.StartIcon();
        return true;
    }

    /// <summary>Frees the slot and stops its holder's icon.</summary>
    public void NotConnecting()
    {
        var holder = Connecter;
        if (holder == null)
        {
            return;
        }

        Connecter = null;
        if (holder is not Component component || Exists(component))
        {
            holder.StopIcon();
        }
    }

    protected override void Start()
    {
        var client = QuorvaneClient.Instance;
        if (GameIdText != null && client != null)
        {
            GameIdText.SetText(GameCode.IntToGameName(client.GameId) ?? "");
        }
    }
}
