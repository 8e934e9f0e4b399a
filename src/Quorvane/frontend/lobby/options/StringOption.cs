/*
 * Keeps an index into a list of translatable names and shows the translated name. Enabling the row
 * loads the index from the game options, the step methods move it and raise OnValueChanged, and
 * FixedUpdate redraws once Value differs from OldValue.
 */
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Game.Players;
using Quorvane.Game.Records;

namespace Quorvane.Frontend.Lobby.Options;

/// <summary>A row that steps through named values (the kill distance and the task-bar mode).</summary>
public sealed class StringOption : OptionBehaviour
{
    public TextRenderer? TitleText { get; set; }

    public TextRenderer? ValueText { get; set; }

    public StringNames[] Values { get; set; } = [];

    public int Value { get; set; }

    public int OldValue { get; private set; } = -1;

    /// <summary>
    /// The index is returned as it was loaded, without a clamp; only Draw and the step methods
    /// limit it to the list.
    /// </summary>
    public override int GetInt() => Value;

    public void Increase()
    {
        // A step also pulls a stray index back into the list: with three names, a loaded 7 becomes
        // 2. With no names the result is 0.
        Value = Math.Clamp(Value + 1, 0, Math.Max(0, Values.Length - 1));
        OnValueChanged?.Invoke(this);
    }

    public void Decrease()
    {
        Value = Math.Clamp(Value - 1, 0, Math.Max(0, Values.Length - 1));
        OnValueChanged?.Invoke(this);
    }

    public override void StepUp() => Increase();

    public override void StepDown() => Decrease();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (OptionFields.TryRead(PlayerControl.GameOptions, Title, OptionEditor.Choice, out var value))
        {
            Value = (int)value;
        }

        if (TitleText != null)
        {
            TitleText.Text = TranslationController.Instance.GetString(Title);
        }

        Draw();
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (Value != OldValue)
        {
            OldValue = Value;
            Draw();
        }
    }

    private void Draw()
    {
        // Received options are not range-checked, so the index is clamped for display.
        if (ValueText != null && Values.Length > 0)
        {
            ValueText.Text = TranslationController.Instance.GetString(Values[Math.Clamp(Value, 0, Values.Length - 1)]);
        }
    }
}
