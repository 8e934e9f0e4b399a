/*
 * Carries a click on a row to the panel and draws that row's vote count. BanMenu creates the rows,
 * setting Parent and TargetClientId; Select brightens this row, then has the parent record the
 * target and dim the others. BanMenu's refresh calls SetVotes when a count changes, and a
 * coroutine then moves the background's percentage and the bar's width together through
 * SetPercent.
 */
using System.Collections;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Drawing;
using Quorvane.Core.Util;

namespace Quorvane.Chat;

/// <summary>One player's row in the kick, ban and report panel, with a bar of the votes against that player.</summary>
public sealed class BanButton : Behaviour
{
    public const string PercentProperty = "_Percent";
    public const float FillSeconds = 0.2f;

    public static readonly Color SelectedColor = new(1f, 1f, 1f, 1f);
    public static readonly Color UnselectedColor = new(0.3f, 0.3f, 0.3f, 0.5f);

    private Coroutine? _fill;

    public BanMenu? Parent { get; set; }

    public TextRenderer? NameText { get; set; }

    /// <summary>The row's background; its "_Percent" is the share of the votes needed, drawn as the bar's width.</summary>
    public SpriteRenderer? Background { get; set; }

    /// <summary>The bar drawn over the background, as wide as "_Percent" says.</summary>
    public ShapeRenderer? Bar { get; set; }

    public int TargetClientId { get; set; } = -1;

    /// <summary>
    /// Holds the new count as soon as a fill starts, not when it ends, so the menu's per-frame
    /// comparison doesn't restart the fill.
    /// </summary>
    public int NumVotes { get; private set; }

    public float Percent => Background?.Properties.GetFloat(PercentProperty) ?? 0f;

    public void Select()
    {
        if (Background != null)
        {
            Background.Color = SelectedColor;
        }

        Parent?.Select(TargetClientId);
    }

    public void Unselect()
    {
        if (Background != null)
        {
            Background.Color = UnselectedColor;
        }
    }

    public void SetVotes(int newVotes)
    {
        // Ends a fill still running, so two coroutines never write the percentage in turn.
        StopCoroutine(_fill);
        _fill = StartCoroutine(CoSetVotes(NumVotes, newVotes));
        NumVotes = newVotes;
    }

    public IEnumerator CoSetVotes(int oldNum, int newNum)
    {
        for (var elapsed = 0f; elapsed < FillSeconds; elapsed += Time.DeltaTime)
        {
            SetPercent(Smooth(oldNum / 3f, newNum / 3f, elapsed / FillSeconds));
            yield return null;
        }

        // The loop stops short of the full fraction, so this lands exactly: going from 1 vote to 2
        // ends at 2/3.
        SetPercent(newNum / 3f);
        _fill = null;
    }

    protected override void Start()
    {
        base.Start();
        if (Background != null)
        {
            CooldownHelpers.SetCooldownNormalizedUvs(Background);
        }

        SetPercent(NumVotes / 3f);
    }

    private static float Smooth(float a, float b, float u) => a + ((b - a) * Easing.SmoothStep(Math.Clamp(u, 0f, 1f)));

    private void SetPercent(float percent)
    {
        Background?.Properties.SetFloat(PercentProperty, percent);
        if (Bar != null && Background != null)
        {
            var size = Background.Size;
            var width = size.X * percent;
            // The centre shifts with the width to pin the left edge: size 3 at 1/3 gives width 1
            // centred at -1, spanning -1.5 to -0.5.
            Bar.SetShape(Shape.Rectangle(new System.Numerics.Vector2((-size.X / 2f) + (width / 2f), 0f), new System.Numerics.Vector2(width, size.Y), BanMenu.VoteBarColor));
            Bar.Visible = width > 0f;
        }
    }
}
