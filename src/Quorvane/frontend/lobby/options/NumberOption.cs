/*
 * Holds one numeric option, moves it by a fixed increment inside a range and draws it with its
 * unit. Enabling the row loads the value from the game options, and the step methods change it and
 * raise OnValueChanged. Neither draws the new value itself: Refresh runs on the fixed step,
 * compares Value with OldValue and rebuilds the text only when they differ.
 */
using System.Globalization;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Records;

namespace Quorvane.Frontend.Lobby.Options;

/// <summary>A numeric row with minus and plus buttons.</summary>
public sealed class NumberOption : OptionBehaviour
{
    public TextRenderer? TitleText { get; set; }

    public TextRenderer? ValueText { get; set; }

    public float Value { get; set; } = 1f;

    /// <summary>The value drawn last; the largest float at first so the first refresh always draws.</summary>
    public float OldValue { get; private set; } = float.MaxValue;

    public float Increment { get; set; }

    public FloatRange ValidRange { get; set; } = new(0f, 2f);

    /// <summary>A .NET number pattern: "0.0" shows one decimal.</summary>
    public string FormatString { get; set; } = "0.0";

    public bool ZeroIsInfinity { get; set; }

    public NumberSuffixes SuffixType { get; set; } = NumberSuffixes.Multiplier;

    public override float GetFloat() => Value;

    /// <summary>
    /// The cast drops the fraction, so 2.9 gives 2. OptionFields.TryWrite uses this for number
    /// fields whose wire kind is not Single, and GetFloat for those that are.
    /// </summary>
    public override int GetInt() => (int)Value;

    public void Increase()
    {
        // With a range of 0 to 2 and an increment of 0.25, a value of 1.9 ends at 2, not 2.15.
        Value = ValidRange.Clamp(Value + Increment);
        OnValueChanged?.Invoke(this);
    }

    public void Decrease()
    {
        Value = ValidRange.Clamp(Value - Increment);
        OnValueChanged?.Invoke(this);
    }

    public override void StepUp() => Increase();

    public override void StepDown() => Decrease();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (TitleText != null)
        {
            TitleText.Text = TranslationController.Instance.GetString(Title);
        }

        // The value is loaded after this first refresh, so it is drawn on the next fixed step.
        Refresh();
        if (OptionFields.TryRead(PlayerControl.GameOptions, Title, OptionEditor.Number, out var value))
        {
            Value = (float)value;
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        Refresh();
    }

    private void Refresh()
    {
        // Exact comparison is enough here, since OldValue is a plain copy of Value and not a
        // separately computed number.
        if (Value == OldValue)
        {
            return;
        }

        OldValue = Value;
        if (ValueText == null)
        {
            return;
        }

        // Repeated float steps can end a hair away from zero, so a value within 0.0001 of it
        // counts as zero.
        if (ZeroIsInfinity && MathF.Abs(Value) < 0.0001f)
        {
            ValueText.Text = "∞";
            return;
        }

        // The invariant culture keeps the decimal point a dot in all languages: 1.5 with the
        // multiplier suffix reads "1.5x".
        var number = Value.ToString(FormatString, CultureInfo.InvariantCulture);
        ValueText.Text = SuffixType switch
        {
            NumberSuffixes.None => number,
            NumberSuffixes.Multiplier => number + "x",
            _ => TranslationController.Instance.GetString(StringNames.GameSecondsAbbrev, number),
        };
    }
}
