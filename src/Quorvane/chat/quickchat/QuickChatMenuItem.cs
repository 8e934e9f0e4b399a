using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Game.Lobby;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;

namespace Quorvane.Chat.QuickChat;

/// <summary>
/// One entry of a quick-chat page. Every text, key and player exists twice, once per side of the page; 255 is
/// no player.
/// </summary>
public sealed partial class QuickChatMenuItem
{
    public const byte NoPlayer = 255;

    private static readonly string[] PreviewLabels = ["(A)", "(B)", "(C)", "(D)"];

    public enum QuickChatMenuItemType
    {
        Text = 0,
        GoToSubmenu = 1,
        FillInBlank = 2,
        CustomButton = 3,
    }

    public enum QuickChatMenuItemDisplayType
    {
        Always = 0,
        OnlyLobby = 1,
        OnlyInGame = 2,
        OnlyAliveInGame = 3,
        OnlyDeadInGame = 4,
    }

    public ProceduralSprite? Icon { get; set; }

    public string Text { get; set; } = string.Empty;

    public byte PlayerID { get; set; } = NoPlayer;

    public byte AlternatePlayerID { get; set; } = NoPlayer;

    public QuickChatMenuItemDisplayType DisplayType { get; set; }

    public QuickChatMenuItemType ItemType { get; set; }

    public StringNames LocStringKey { get; set; }

    public StringNames LocStringAltKey { get; set; }

    public string AlternateText { get; set; } = string.Empty;

    [QuickChatMenuDisplay(QuickChatMenuItemType.GoToSubmenu)]
    public QuickChatSubmenu? TargetSubmenu { get; set; }

    [QuickChatMenuDisplay(QuickChatMenuItemType.FillInBlank)]
    public string FillInText { get; set; } = string.Empty;

    [QuickChatMenuDisplay(QuickChatMenuItemType.FillInBlank)]
    public string AlternateFillInText { get; set; } = string.Empty;

    [QuickChatMenuDisplay(QuickChatMenuItemType.FillInBlank)]
    public QuickChatSubmenu[] FillBlankSelectionsInOder { get; set; } = [];

    [QuickChatMenuDisplay(QuickChatMenuItemType.FillInBlank)]
    public QuickChatSubmenu[] AlternateFillBlankSelectionsInOder { get; set; } = [];

    public List<Action> OnClick { get; } = [];

    public bool Initialized { get; set; }

    /// <summary>
    /// Free text without a key (a favourite): receivers build every quick-chat line from keys, so such an item is
    /// written into the box as plain text and goes out as free chat.
    /// </summary>
    public bool IsFreeText { get; set; }

    /// <summary>A further condition of being offered, beside <see cref="DisplayType"/>; none when null.</summary>
    public Func<bool>? ExtraCondition { get; set; }

    public bool ShouldDisplay
    {
        get
        {
            if (ExtraCondition != null && !ExtraCondition())
            {
                return false;
            }

            switch (DisplayType)
            {
                case QuickChatMenuItemDisplayType.OnlyLobby:
                    return LobbyBehaviour.Instance != null;
                case QuickChatMenuItemDisplayType.OnlyInGame:
                    return ShipStatus.Instance != null;
                case QuickChatMenuItemDisplayType.OnlyAliveInGame:
                    return ShipStatus.Instance != null && PlayerControl.LocalPlayer?.Data is { IsDead: false };
                case QuickChatMenuItemDisplayType.OnlyDeadInGame:
                    return ShipStatus.Instance != null && PlayerControl.LocalPlayer?.Data is { IsDead: true };
                default:
                    return true;
            }
        }
    }

    /// <summary>The texts of both sides from their keys in the current language; a sentence's label is its preview.</summary>
    public void InitLocKeys()
    {
        var tr = TranslationController.Instance;
        if (LocStringKey != 0)
        {
            var text = tr.GetString(LocStringKey);
            if (ItemType == QuickChatMenuItemType.FillInBlank)
            {
                FillInText = text;
                Text = GeneratePreviewText(text);
            }
            else
            {
                Text = text;
            }
        }

        if (LocStringAltKey != 0)
        {
            var text = tr.GetString(LocStringAltKey);
            if (ItemType == QuickChatMenuItemType.FillInBlank)
            {
                AlternateFillInText = text;
                AlternateText = GeneratePreviewText(text);
            }
            else
            {
                AlternateText = text;
            }
        }
    }

    /// <summary>Labels the blanks "(A)", "(B)", ... in reading order, whatever their numbers.</summary>
    public static string GeneratePreviewText(string formatStr)
    {
        var bits = new List<TempReplaceBit>();
        for (var i = 0; i < PreviewLabels.Length; i++)
        {
            var at = formatStr.IndexOf("{" + i.ToString(CultureInfo.InvariantCulture) + "}", StringComparison.Ordinal);
            if (at >= 0)
            {
                bits.Add(new TempReplaceBit(at, i));
            }
        }

        bits.Sort();
        var args = new object[PreviewLabels.Length];
        for (var i = 0; i < args.Length; i++)
        {
            args[i] = string.Empty;
        }

        for (var i = 0; i < bits.Count; i++)
        {
            args[bits[i].OriginalStrIndex] = PreviewLabels[i];
        }

        return FormatSafely(formatStr, args);
    }

    /// <summary>
    /// Authoring: turns "(A)".."(Z)" labels of each side into placeholders and sizes the side's blank pages to match.
    /// </summary>
    public void CreateFillInFromRegularText()
    {
        (FillInText, FillBlankSelectionsInOder) = FillInFrom(Text, FillInText, FillBlankSelectionsInOder);
        (AlternateFillInText, AlternateFillBlankSelectionsInOder) = FillInFrom(AlternateText, AlternateFillInText, AlternateFillBlankSelectionsInOder);
    }

    /// <summary>Fills the numbered placeholders; a format that does not fit its entries is shown as it stands.</summary>
    public static string FormatSafely(string format, object[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    private static (string Format, QuickChatSubmenu[] Pages) FillInFrom(string text, string format, QuickChatSubmenu[] pages)
    {
        if (string.IsNullOrEmpty(text))
        {
            return (format, pages);
        }

        var found = 0;
        var result = LetterLabel().Replace(text, m =>
        {
            found++;
            return "{" + (m.Groups[1].Value[0] - 'A').ToString(CultureInfo.InvariantCulture) + "}";
        });
        if (result == text)
        {
            return (format, []);
        }

        return (result, pages.Length == found ? pages : new QuickChatSubmenu[found]);
    }

    [GeneratedRegex(@"\(([A-Z])\)")]
    private static partial Regex LetterLabel();

    /// <summary>A placeholder's place in a text and its number; ordered by place.</summary>
    public readonly record struct TempReplaceBit(int Location, int OriginalStrIndex) : IComparable<TempReplaceBit>
    {
        public int CompareTo(TempReplaceBit other) => Location.CompareTo(other.Location);
    }
}
