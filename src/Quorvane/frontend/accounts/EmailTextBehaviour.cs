using System.Text.RegularExpressions;
using Engine.Core;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Widgets;

namespace Quorvane.Frontend.Accounts;

/// <summary>The check of a guardian-address field: the address pattern and no forbidden symbol; a refusal sways the field.</summary>
public sealed partial class EmailTextBehaviour : Behaviour
{
    /// <summary>The characters an address may not hold.</summary>
    public static readonly IReadOnlySet<char> SymbolChars = new HashSet<char>
    {
        '?', '!', ',', '\'', ':', ';', '(', ')', '/', '\\', '%', '^', '&', '=', '[', ']', '\r', '\n',
    };

    public TextBox? NameSource { get; set; }

    public static bool IsValidEmail(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || !AddressPattern().IsMatch(text))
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

        return true;
    }

    /// <summary>True, with a sway, when the field's text is not a valid address.</summary>
    public bool ShakeIfInvalid()
    {
        if (IsValidEmail(NameSource?.Text))
        {
            return false;
        }

        Sway();
        return true;
    }

    /// <summary>True, with a sway of this field, when the two texts differ.</summary>
    public bool ShakeIfDoesntMatch(string email1, string email2)
    {
        if (string.Equals(email1, email2, StringComparison.Ordinal))
        {
            return false;
        }

        Sway();
        return true;
    }

    public string GetEmailValidEmail()
    {
        if (ShakeIfInvalid())
        {
            return string.Empty;
        }

        return NameSource?.Text ?? string.Empty;
    }

    [GeneratedRegex(@"^([+\w\.\-]+)@([\w\-]+)((\.(\w){2,63})+)$")]
    private static partial Regex AddressPattern();

    private void Sway()
    {
        var target = NameSource != null ? NameSource.Transform : Transform;
        StartCoroutine(Effects.SwayX(target, 0.75f, 0.25f));
    }
}
