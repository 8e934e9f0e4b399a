using System.Collections;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Core.Localisation;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Records;
using Quorvane.Ui.Effects;
using VornNet;

namespace Quorvane.Chat;

public sealed partial class ChatController
{
    public const float BubbleGap = 0.15f;
    public const float StackBottom = -1.85f;

    /// <summary>
    /// Shows one line of <paramref name="sourcePlayer"/>. The living never see the dead's lines; the dead see all.
    /// The text is shown as written, so a line holding markup cannot restyle the window.
    /// </summary>
    public void AddChat(PlayerControl? sourcePlayer, string chatText)
    {
        var local = PlayerControl.LocalPlayer;
        var sender = sourcePlayer?.Data;
        var reader = local?.Data;
        if (sourcePlayer == null || local == null || sender == null || reader == null || (sender.IsDead && !reader.IsDead))
        {
            return;
        }

        var bubble = TakeBubble();
        if (bubble == null)
        {
            return;
        }

        try
        {
            var own = ReferenceEquals(sourcePlayer, local);
            if (own)
            {
                bubble.SetRight();
            }
            else
            {
                bubble.SetLeft();
            }

            var color = reader.IsImpostor && sender.IsImpostor ? Palette.ImpostorRed : Color.White;
            var voted = Meeting != null && Meeting.DidVote(sender.PlayerId);
            bubble.SetCosmetics(sender);
            bubble.SetName(sender.PlayerName, sender.IsDead, voted, color);
            if (VornNetClient.Instance?.GetClient(sourcePlayer.OwnerId) is { PlatformId: not -1 } client)
            {
                bubble.PlatformIcon?.SetIcon(client.PlatformId);
            }

            var text = ChatFilter.Censor(chatText);
            bubble.SetText(text);
            bubble.AlignChildren();
            AlignAllBubbles();
            BounceUnseen();
            if (!own)
            {
                PlayMessageSound(sender.PlayerId);
            }
        }
        catch (Exception ex)
        {
            Log.Error("ChatController: a chat line could not be shown: " + ex);
            ChatBubPool?.Reclaim(bubble);
        }
    }

    /// <summary>Shows a note about <paramref name="srcPlayer"/>; the only kind says that the player has voted.</summary>
    public void AddChatNote(GameData.PlayerInfo? srcPlayer, ChatNoteTypes noteType)
    {
        if (srcPlayer == null)
        {
            return;
        }

        // The note's text counts the votes left in the meeting; without a meeting there is nothing true to say.
        if (noteType == ChatNoteTypes.DidVote && Meeting == null)
        {
            Log.Warning($"ChatController: ignored a vote note about player {srcPlayer.PlayerId} outside a meeting");
            return;
        }

        var bubble = TakeBubble();
        if (bubble == null)
        {
            return;
        }

        try
        {
            bubble.SetCosmetics(srcPlayer);
            bubble.SetNotification();
            if (noteType == ChatNoteTypes.DidVote)
            {
                var line = TranslationController.Instance.GetString(
                    StringNames.MeetingHasVoted, srcPlayer.PlayerName, Meeting!.GetVotesRemaining());
                bubble.SetName(line, false, true, Color.Green);
            }

            bubble.SetText(string.Empty);
            bubble.AlignChildren();
            AlignAllBubbles();
            BounceUnseen();
            if (!ReferenceEquals(srcPlayer.Object, PlayerControl.LocalPlayer))
            {
                PlayMessageSound(srcPlayer.PlayerId);
            }
        }
        catch (Exception ex)
        {
            Log.Error("ChatController: a chat note could not be shown: " + ex);
            ChatBubPool?.Reclaim(bubble);
        }
    }

    /// <summary>Stacks the bubbles newest lowest, 0.15 apart, and lets the scroll reach the oldest.</summary>
    public void AlignAllBubbles()
    {
        if (ChatBubPool == null)
        {
            return;
        }

        var sum = 0f;
        var active = ChatBubPool.ActiveChildren;
        for (var i = active.Count - 1; i >= 0; i--)
        {
            if (active[i] is not ChatBubble bubble)
            {
                continue;
            }

            sum += bubble.BackgroundHeight;
            var local = bubble.Transform.LocalPosition;
            bubble.Transform.LocalPosition = local with { Y = sum + StackBottom };
            sum += BubbleGap;
        }

        if (Scroller != null)
        {
            var hitHeight = Scroller.Hitbox?.Size.Y ?? 0f;
            Scroller.YBounds.Min = MathF.Min(0f, hitHeight - sum);
        }
    }

    /// <summary>Bounces the unread dot once; the dot stays until the window next finishes opening.</summary>
    public IEnumerator BounceDot()
    {
        if (ChatNotifyDot != null)
        {
            ChatNotifyDot.Visible = true;
            yield return Effects.Bounce(ChatNotifyDot.Transform, DotBounceSeconds, DotBounceHeight);
        }

        NotificationRoutine = null;
    }

    private ChatBubble? TakeBubble()
    {
        if (ChatBubPool == null)
        {
            return null;
        }

        // A full pool gives back its oldest bubble: the window never holds more bubbles than the pool.
        if (ChatBubPool.NotInUse == 0)
        {
            ChatBubPool.ReclaimOldest();
        }

        var bubble = ChatBubPool.Get<ChatBubble>();
        if (bubble == null)
        {
            return null;
        }

        if (Scroller?.Inner != null)
        {
            bubble.Transform.SetParent(Scroller.Inner, worldPositionStays: false);
        }

        bubble.Transform.LocalScale = Vector3.One;
        return bubble;
    }

    private void BounceUnseen()
    {
        // A hidden chat (the living during a match) keeps its lines for the next meeting but cannot bounce the dot.
        if (!IsOpen && GameObject.ActiveInHierarchy && (NotificationRoutine == null || NotificationRoutine.IsDone))
        {
            NotificationRoutine = StartCoroutine(BounceDot());
        }
    }

    private void PlayMessageSound(byte playerId)
    {
        if (MessageSound == null || !SoundManager.InstanceExists)
        {
            return;
        }

        var source = SoundManager.Instance.PlaySound(MessageSound, false, 1f);
        if (source != null)
        {
            source.Pitch = (playerId / 15f) + 0.5f;
        }
    }
}
