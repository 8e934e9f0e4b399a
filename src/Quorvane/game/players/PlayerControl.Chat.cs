using System.Text.RegularExpressions;
using Engine.Diagnostics;
using Pellux;
using Quorvane.Game.Players.Calls;
using Quorvane.Game.Analytics;
using Quorvane.Game.Players.Meetings;
using Quorvane.Game.Seams;
using Quorvane.Game.Records;
using Quorvane.Game.Ship;
using VornNet;

namespace Quorvane.Game.Players;

public sealed partial class PlayerControl
{
    /// <summary>The most characters (16-bit text units) of a free-chat line: the chat box's limit, which its counter shows.</summary>
    public const int MaxChatLength = 100;

    // Generated at build time: a compiled expression cost the first screen that touched this type (the account tab's
    // figure on the main menu) tens of milliseconds of code generation, long before any chat line.
    [GeneratedRegex("<.*?>", RegexOptions.None, matchTimeoutMilliseconds: 1000)]
    private static partial Regex RichTextTag();

    /// <summary>
    /// Sends free text as this player's chat line, cut to <see cref="MaxChatLength"/> characters; false, with nothing
    /// sent or shown, for a blank text.
    /// </summary>
    public bool RpcSendChat(string chatText)
    {
        var cleaned = RichTextTag().Replace(chatText ?? string.Empty, string.Empty);
        if (string.IsNullOrWhiteSpace(cleaned))
        {
            return false;
        }

        if (cleaned.Length > MaxChatLength)
        {
            Log.Warning($"PlayerControl: cut a chat line of {cleaned.Length} characters to {MaxChatLength}");
            cleaned = cleaned[..MaxChatLength];
        }

        ShowOwnLine(cleaned);
        var client = VornNetClient.Instance;
        if (client == null)
        {
            return true;
        }

        var writer = client.StartRpc(NetId, (byte)RpcCalls.SendChat);
        new SendChatCall(cleaned).Write(writer);
        writer.EndMessage();
        return true;
    }

    /// <summary>Sends a quick-chat message as keys; this client shows the text its menu composed.</summary>
    public bool RpcSendQuickChat(string chatText, QuickChatNetData? chatData)
    {
        if (chatData == null || string.IsNullOrWhiteSpace(chatText))
        {
            return false;
        }

        ShowOwnLine(chatText);
        var client = VornNetClient.Instance;
        if (client == null)
        {
            return true;
        }

        var writer = client.StartRpc(NetId, (byte)RpcCalls.SendQuickChat);
        chatData.Serialize(writer);
        writer.EndMessage();
        return true;
    }

    /// <summary>Posts a note about a player to every chat; the host sends it on its own player when a vote is cast.</summary>
    public void RpcSendChatNote(byte srcPlayerId, ChatNoteTypes noteType)
    {
        var client = VornNetClient.Instance;
        if (client is { AmClient: true })
        {
            HandleChatNote(new ChatNoteCall(srcPlayerId, noteType));
        }

        if (client == null)
        {
            return;
        }

        var writer = client.StartRpc(NetId, (byte)RpcCalls.SendChatNote);
        new ChatNoteCall(srcPlayerId, noteType).Write(writer);
        writer.EndMessage();
    }

    private void ShowOwnLine(string text)
    {
        if (VornNetClient.Instance is { AmClient: true })
        {
            World.GetService<IHudManager>()?.Chat?.OnChatLine(this, text);
        }

        Telemetry.Instance.OnChatSent(text);
    }

    // A sender's client strips tags and cuts the line before sending, but another client could skip that.
    private void HandleChat(string text)
    {
        if (RefusedChat("chat line") is { } refusal)
        {
            Log.Warning(refusal);
            return;
        }

        if (text.Length > MaxChatLength)
        {
            Log.Warning($"PlayerControl: dropped a chat line of {text.Length} characters from player {PlayerId}: at most {MaxChatLength} fit the chat box");
            return;
        }

        if (RefusedChatRate() is { } tooSoon)
        {
            _refusals.Warn("chat rate", tooSoon);
            return;
        }

        ShowLine(text);
    }

    private void ShowLine(string text) => World.GetService<IHudManager>()?.Chat?.OnChatLine(this, RichTextTag().Replace(text, string.Empty));

    // The chat window opens for the living only in the lobby and in meetings; a ghost may always talk to ghosts.
    private string? RefusedChat(string what) =>
        ShipStatus.Instance != null && Data is { IsDead: false } && MeetingHud.Instance == null
            ? $"PlayerControl: dropped a {what} from living player {PlayerId} outside a meeting"
            : null;

    // A message that does not decode costs only its own line: the rest of the batch is read from its own reader.
    private void HandleQuickChat(MessageReader reader)
    {
        if (RefusedChat("quick-chat line") is { } refusal)
        {
            Log.Warning(refusal);
            return;
        }

        string text;
        try
        {
            text = QuickChatNetData.Deserialize(reader);
        }
        catch (InvalidDataException ex)
        {
            Log.Warning($"PlayerControl: dropped a quick-chat line from player {PlayerId}: {ex.Message}");
            return;
        }

        if (RefusedChatRate() is { } tooSoon)
        {
            _refusals.Warn("chat rate", tooSoon);
            return;
        }

        ShowLine(text);
    }

    private void HandleChatNote(ChatNoteCall note)
    {
        var record = GameData.Instance?.GetPlayerById(note.PlayerId);
        if (record == null)
        {
            Log.Warning($"PlayerControl: dropped a chat note about player {note.PlayerId}, who has no record");
            return;
        }

        World.GetService<IHudManager>()?.Chat?.OnChatNote(record, note.Note);
    }
}
