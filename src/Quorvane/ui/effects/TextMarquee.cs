using System.Collections;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Effects;

/// <summary>
/// Scrolls a text too long for its box sideways through its renderers' vertex offset, pausing at both ends. A
/// changed text ends the pass at once and the next pass starts over from the beginning. It gives up after 1000
/// passes, and a single scroll never runs longer than 100 seconds.
/// </summary>
public sealed class TextMarquee : Behaviour
{
    public const string VertexOffsetX = "_VertexOffsetX";
    public const string VertexOffsetY = "_VertexOffsetY";
    public const string MaskProperty = "_Mask";

    /// <summary>The stencil mode that lets the box's mask clip the text.</summary>
    public const int MaskMode = 4;

    public const int MaxPasses = 1000;
    public const float MaxScrollSeconds = 100f;

    private readonly List<TextRenderer> _allRenderers = [];
    private string? _measuredText;
    private float _measuredWidth;

    public TextRenderer? Target { get; set; }

    public float ScrollSpeed { get; set; } = 1f;

    public float PauseTime { get; set; } = 1f;

    public float AreaWidth { get; set; } = 3f;

    /// <summary>Keep scrolling the same pass when the text changes.</summary>
    public bool IgnoreTextChanges { get; set; }

    /// <summary>The text the current pass scrolls.</summary>
    public string TargetText { get; private set; } = "";

    /// <summary>The horizontal offset now applied to the text.</summary>
    public float Offset { get; private set; }

    public IReadOnlyList<TextRenderer> AllRenderers => _allRenderers;

    public int LastChildCount { get; private set; }

    public void UpdateRendererList()
    {
        _allRenderers.Clear();
        if (Target == null)
        {
            LastChildCount = 0;
            return;
        }

        LastChildCount = Target.Transform.ChildCount;
        Target.GameObject.GetComponents(_allRenderers);
        foreach (var child in Target.Transform.Children)
        {
            _allRenderers.AddRange(child.GameObject.GetComponentsInChildren<TextRenderer>(includeInactive: true));
        }

        foreach (var renderer in _allRenderers)
        {
            renderer.Properties.SetInt(MaskProperty, MaskMode);
        }
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(CoScroll());
    }

    protected override void Update()
    {
        if (Target != null && Target.Transform.ChildCount != LastChildCount)
        {
            UpdateRendererList();
        }
    }

    private IEnumerator CoScroll()
    {
        yield return null;
        UpdateRendererList();
        for (var pass = 0; pass < MaxPasses; pass++)
        {
            TargetText = Target?.Text ?? "";
            SetOffset(0f);

            for (var t = 0f; t < PauseTime && Unchanged; t += Time.DeltaTime)
            {
                yield return null;
            }

            var elapsed = 0f;
            while (Unchanged)
            {
                SetOffset(Offset - (ScrollSpeed * Time.DeltaTime));
                if (AreaWidth > TextWidth() + Offset)
                {
                    break;
                }

                yield return null;
                elapsed += Time.DeltaTime;
                if (elapsed >= MaxScrollSeconds)
                {
                    break;
                }
            }

            for (var t = 0f; t < PauseTime && Unchanged; t += Time.DeltaTime)
            {
                yield return null;
            }

            yield return null;
        }
    }

    private bool Unchanged => IgnoreTextChanges || string.Equals(Target?.Text ?? "", TargetText, StringComparison.Ordinal);

    private float TextWidth()
    {
        if (Target == null)
        {
            return 0f;
        }

        // Measuring lays the text out; once per distinct text is enough.
        if (!ReferenceEquals(_measuredText, Target.Text))
        {
            _measuredText = Target.Text;
            _measuredWidth = Target.Measure().Width;
        }

        return _measuredWidth;
    }

    private void SetOffset(float x)
    {
        Offset = x;
        foreach (var renderer in _allRenderers)
        {
            renderer.Properties.SetFloat(VertexOffsetX, x);
            renderer.Properties.SetFloat(VertexOffsetY, 0f);
        }
    }
}
