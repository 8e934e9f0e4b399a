using System.Globalization;
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Records;

namespace Quorvane.Chat;

public sealed partial class ChatController
{
    public static readonly Color CountWarnColor = new(1f, 1f, 0f, 1f);

    /// <summary>Run on every change of the box: the input grows, the counter counts, and a hand edit drops the quick chat.</summary>
    public void UpdateCharCount()
    {
        if (TextBubble != null && TextArea != null)
        {
            var height = MathF.Max(0.62f, TextArea.TextHeight + 0.2f);
            var width = TextBubble.Size.X;
            TextBubble.DrawSize = new System.Numerics.Vector2(width, height);
            TextBubble.Transform.LocalPosition = TextBubble.Transform.LocalPosition with { Y = (0.62f - height) / 2f };
            if (TypingArea != null)
            {
                TypingArea.LocalPosition = TypingArea.LocalPosition with { Y = -2.08f - (0.62f - height) };
            }
        }

        var length = TextArea?.Text.Length ?? 0;
        if (CharCount != null)
        {
            CharCount.Text = string.Format(CultureInfo.InvariantCulture, "{0}/100", length);
            CharCount.Color = length >= CharacterLimit ? Color.Red : length >= 75 ? CountWarnColor : Color.Black;
        }

        QuickChatData.QcType = QuickChatNetType.None;
    }

    /// <summary>The send control's action: at most one send every three seconds, quick chat first.</summary>
    public void SendChat()
    {
        if (TimeSinceLastMessage < MaxChatSendRate)
        {
            if (SendRateMessage != null)
            {
                SendRateMessage.GameObject.SetActive(true);
                _rateSecondsShown = -1;
                ShowRateSeconds((int)MathF.Ceiling(MaxChatSendRate - TimeSinceLastMessage));
            }

            return;
        }

        if (QuickChatData.QcType != QuickChatNetType.None)
        {
            SendQuickChat();
        }
        else if (SaveManager.ChatModeType == (int)QuickChatModes.FreeChatOrQuickChat)
        {
            SendFreeChat();
        }

        TimeSinceLastMessage = 0f;
        TextArea?.Clear();
        ResetGlyphs();
        QuickChatData.QcType = QuickChatNetType.None;
    }

    /// <summary>
    /// Enter in the box. The press that gives the box its focus reaches it as a line break too, so Enter on an empty
    /// box with nothing picked sends nothing and leaves the wait alone.
    /// </summary>
    public void SendFromKeyboard()
    {
        if ((TextArea?.Text.Length ?? 0) == 0 && QuickChatData.QcType == QuickChatNetType.None)
        {
            return;
        }

        SendChat();
    }

    public void SendQuickChat()
    {
        PlayerControl.LocalPlayer?.RpcSendQuickChat(TextArea?.Text ?? string.Empty, QuickChatData);
        Log.Info("SendQuickChat has been called!");
    }

    public void SendFreeChat()
    {
        PlayerControl.LocalPlayer?.RpcSendChat(TextArea?.Text ?? string.Empty);
        Log.Info("SendFreeChat has been called!");
    }
}
