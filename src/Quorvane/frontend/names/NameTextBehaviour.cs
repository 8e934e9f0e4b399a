using System.Collections.Frozen;
using Engine.Core;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.WordFilter;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Names;

/// <summary>
/// The name box of the menus and the name rule. The box starts with the stored name, or with the prompt when the
/// stored name breaks the rule, and stores what the player typed when it loses focus or takes Enter.
/// </summary>
public sealed class NameTextBehaviour : Behaviour
{
    public const float SwayDuration = 0.75f;
    public const float SwayHalfWidth = 0.25f;

    private static readonly WorldLocal<NameTextBehaviour?> Last = new();

    /// <summary>The characters a name may not hold, in the order they were chosen.</summary>
    public static readonly IReadOnlyList<char> SymbolCharsInOrder =
        ['?', '!', ',', '.', '\'', ':', ';', '(', ')', '/', '\\', '%', '^', '&', '-', '=', '\r', '\n', '[', ']'];

    public static readonly FrozenSet<char> SymbolChars = SymbolCharsInOrder.ToFrozenSet();

    /// <summary>The box the player types the name in.</summary>
    public TextBox? NameSource { get; set; }

    /// <summary>The name box that started last in this world; test that it still exists before use.</summary>
    public static NameTextBehaviour? Instance => Last.Value;

    /// <summary>The name rule: not blank, not the prompt, no control character or symbol, nothing the word filter hides.</summary>
    public static bool IsValidName(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        if (string.Equals(text, TranslationController.Instance.GetString(StringNames.EnterName), StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        foreach (var c in text)
        {
            if (c < ' ' || SymbolChars.Contains(c))
            {
                return false;
            }
        }

        return string.Equals(BlockedWords.CensorWords(text), text, StringComparison.Ordinal);
    }

    /// <summary>Sways the box and answers true when its text is not a valid name.</summary>
    public bool ShakeIfInvalid()
    {
        var text = NameSource?.Text ?? "";
        if (IsValidName(text))
        {
            return false;
        }

        if (NameSource != null)
        {
            StartCoroutine(Effects.SwayX(NameSource.Transform, SwayDuration, SwayHalfWidth));
        }

        return true;
    }

    /// <summary>Stores the typed name when it is valid.</summary>
    public void UpdateName()
    {
        if (!ShakeIfInvalid())
        {
            SaveManager.PlayerName = NameSource!.Text;
        }
    }

    protected override void Start()
    {
        Last.Value = this;
        if (NameSource == null)
        {
            return;
        }

        var stored = SaveManager.PlayerName;
        NameSource.SetText(IsValidName(stored) ? stored : TranslationController.Instance.GetString(StringNames.EnterName), "");
        NameSource.OnFocusLost.Add(UpdateName);
        NameSource.OnEnter.Add(UpdateName);
    }
}
