using System.Numerics;
using Engine.Input;
using Quorvane.Chat;
using Quorvane.Client;
using Quorvane.Screens.Tasks;
using Quorvane.Screens.Tasks.Emergency;
using Quorvane.Game.Players.Ejection;
using Quorvane.Game.Players.Meetings;
using Quorvane.Game.Records;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Objects.Consoles;
using Quorvane.Ui.Hud;

namespace Quorvane.Testing.Match;

public sealed partial class MatchHarness
{
    /// <summary>
    /// <paramref name="caller"/> walks to the emergency button until the use button offers it, opens its screen with
    /// the use key, and presses the red button with the pointer once it may; returns once every app shows the meeting.
    /// </summary>
    public void CallEmergencyMeeting(MatchClient caller)
    {
        var button = caller.In(() => caller.World.FindObjectsOfType<SystemConsole>().Single(c => c.Kind == SystemConsoleKind.EmergencyButton));
        var place = caller.In(() => new Vector2(button.Transform.Position.X, button.Transform.Position.Y));
        WalkTo(caller, place, () => caller.In(() => ReferenceEquals((HudManager.Instance.UseButton as UseButtonManager)?.CurrentTarget, button)), $"{caller.World.Name}'s use button offered the emergency button");
        PressUse(caller);
        StepUntil(() => caller.In(() => Minigame.Instance is EmergencyMinigame), () => caller.In(() => $"{caller.World.Name}'s emergency screen opened (use target {(HudManager.Instance.UseButton as UseButtonManager)?.CurrentTarget}, screen {Minigame.Instance}, can move {caller.LocalPlayer!.CanMove}, at {caller.LocalPlayer.GetTruePosition()})"));
        var screen = caller.In(() => (EmergencyMinigame)Minigame.Instance!);
        StepUntil(() => caller.In(() => screen.ButtonActive), $"{caller.World.Name}'s emergency button became ready");

        // The screen slides up and the button bounces as it opens; it is pressed where it comes to rest.
        Step(15);
        caller.PointerClick(caller.In(() => screen.MeetingButton!.GameObject));
        Step(3);
        StepUntil(() => Clients.All(c => c.In(() => MeetingHud.Instance != null)), () => caller.In(() => $"every app shows the meeting (the caller's screen {Minigame.Instance?.GetType().Name}, status {screen.StatusText?.Text}, button {screen.ButtonActive}, calls left {caller.LocalPlayer!.RemainingEmergencies}, meeting {MeetingHud.Instance})"));
    }

    /// <summary>Every living player votes for <paramref name="target"/> with the pointer: its card, then the card's confirm.</summary>
    public void EveryoneVotesFor(byte target)
    {
        StepUntil(() => Clients.All(c => c.In(() => MeetingHud.Instance?.State == MeetingHud.VoteStates.NotVoted || c.LocalPlayer!.Data!.IsDead)), "every meeting reached its voting");
        foreach (var client in Clients.Where(c => c.In(() => !c.LocalPlayer!.Data!.IsDead)))
        {
            var card = client.In(() => MeetingHud.Instance!.PlayerStates.Single(p => p.TargetPlayerId == target));
            client.PointerClick(client.In(() => card.PlayerButton!.GameObject));
            Step(3);
            StepUntil(() => client.In(() => card.ButtonsShown), $"{client.World.Name}'s card of player {target} showed its confirm");

            // The confirm slides in from the card's right edge; it is pressed where it comes to rest.
            Step(15);
            client.PointerClick(client.In(() => card.ConfirmButton!.GameObject));
            Step(3);
        }
    }

    /// <summary>
    /// The host presses Proceed on the results; returns, per app, who its ejection scene showed (null for nobody)
    /// once every app's meeting and ejection are over.
    /// </summary>
    public List<byte?> ProceedAndWatchTheEjection()
    {
        var ejected = Clients.Select(_ => (bool?)null).ToList();
        var shown = Clients.Select(_ => (byte?)null).ToList();
        void Watch()
        {
            for (var i = 0; i < Clients.Count; i++)
            {
                var client = Clients[i];
                // The scene is made a frame before it is handed the ejected player, so the last sight counts.
                if (client.In(() => ExileController.InstanceIn(client.World)) is { } exile)
                {
                    ejected[i] = true;
                    shown[i] = client.In(() => exile.Exiled?.PlayerId);
                }
            }
        }

        StepUntil(() => HostClient.In(() => MeetingHud.Instance?.ProceedButton is { } proceed && proceed.GameObject.ActiveInHierarchy), "the host's meeting showed its proceed button");
        Watches.Add(Watch);
        try
        {
            HostClient.PointerClick(HostClient.In(() => MeetingHud.Instance!.ProceedButton!.GameObject));
            Step(3);
            // An ejection that ends the match goes straight on to the end screen, so an app that got there first
            // may already have left the game scene while a slower one is still ejecting.
            StepUntil(
                () => Clients.All(c => c.Scene == QuorvaneClient.EndGameSceneName
                    || c.In(() => MeetingHud.Instance == null && ExileController.InstanceIn(c.World) == null && HudManager.InstanceExists && !HudManager.Instance.IsIntroDisplayed)),
                "every app's meeting and ejection ended");
        }
        finally
        {
            Watches.Remove(Watch);
        }

        Assert(ejected.All(e => e == true), "every app played its ejection scene");
        return shown;
    }

    /// <summary>The vote each card shows, per app, in player order: the tally every app should agree on.</summary>
    public static string Tally(MatchClient client) =>
        client.In(() => string.Join(",", MeetingHud.Instance!.PlayerStates.OrderBy(p => p.TargetPlayerId).Select(p => $"{p.TargetPlayerId}>{p.VotedFor}")));

    private static ChatController Chat(MatchClient client) => client.In(() => HudManager.Instance.Chat as ChatController)!;

    /// <summary>Opens <paramref name="client"/>'s chat with the pointer, if it is closed.</summary>
    public void OpenChat(MatchClient client)
    {
        var chat = Chat(client);
        if (!client.In(() => chat.IsOpen))
        {
            client.PointerClick(client.In(() => chat.GameObject));
            Step(3);
        }

        StepUntil(() => client.In(() => chat.IsOpen && !chat.Animating), $"{client.World.Name}'s chat opened");
    }

    /// <summary>Gives the chat box the focus with its keyboard button, types a free-chat line and sends it with Return.</summary>
    public void SayInChat(MatchClient client, string line)
    {
        OpenChat(client);
        var chat = Chat(client);
        client.PointerClick(client.In(() => chat.OpenKeyboardButton!));
        Step(2);
        StepUntil(() => client.In(() => chat.TextArea!.HasFocus), () => client.In(() => $"{client.World.Name}'s chat box took the focus (open {chat.IsOpen}, keyboard button {chat.OpenKeyboardButton!.ActiveInHierarchy} at {chat.OpenKeyboardButton.Transform.Position}, box enabled {chat.TextArea!.IsActiveAndEnabled}, mode {Quorvane.Core.Storage.SaveManager.ChatModeType}, scale {chat.Content!.Transform.LocalScale})"));
        client.Host.Input.Type(line);
        Step(2);
        client.Host.Input.Press(Key.Return);
        Step(3);
    }

    /// <summary>
    /// Opens the quick-chat wheel with Tab, then walks to the next slice and picks it (Right, Return) until a phrase is picked,
    /// then sends it with the send arrow; returns the text the box held.
    /// </summary>
    public string SayQuickChat(MatchClient client)
    {
        OpenChat(client);
        var chat = Chat(client);
        client.Host.Input.Press(Key.Tab);
        Step(3);
        StepUntil(
            () =>
            {
                if (client.In(() => chat.QuickChatData.QcType != QuickChatNetType.None))
                {
                    return true;
                }

                client.Host.Input.Press(Key.Right);
                Step(2);
                client.Host.Input.Press(Key.Return);
                Step(2);
                return false;
            },
            $"{client.World.Name} picked a quick-chat phrase",
            frameLimit: 120);
        var text = client.In(() => chat.TextArea!.Text.Trim());
        Step(3);
        client.PointerClick(client.In(() => chat.TypingArea!.Find("SendButton")!.GameObject));
        Step(3);
        return text;
    }

    /// <summary>
    /// The texts of the chat bubbles <paramref name="client"/> shows, as read: the literal markers round a line
    /// and the space the quick-chat menu leaves after its last word (its sender shows the box as composed) go.
    /// </summary>
    public static List<string> ChatLines(MatchClient client) =>
        client.In(() => Chat(client).Bubbles.OfType<ChatBubble>()
            .Select(b => (b.TextArea?.Text ?? "").Replace("<noparse>", "", StringComparison.Ordinal).Replace("</noparse>", "", StringComparison.Ordinal).Trim()).ToList());
}
