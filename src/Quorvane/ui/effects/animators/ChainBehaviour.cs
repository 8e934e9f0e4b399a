using Engine.Core;
using Quorvane.Core.Util;
using Quorvane.Game.Seams;

namespace Quorvane.Ui.Effects.Animators;

/// <summary>Swings its object across <see cref="SwingRange"/>; one full swing takes twice <see cref="SwingPeriod"/>.</summary>
public sealed class ChainBehaviour : Behaviour, ISwinging
{
    private float _swingTime = float.NaN;

    public FloatRange SwingRange { get; set; } = new(0f, 30f);

    public float SwingPeriod { get; set; } = 2f;

    protected override void Awake()
    {
        base.Awake();
        // A phase of its own, drawn apart from the game's source: the arms hang in a match's ship, and the host deals
        // after making it.
        _swingTime = SceneryRandom.Range(0f, SwingPeriod);
    }

    protected override void Update()
    {
        _swingTime += Time.DeltaTime / SwingPeriod;
        Transform.Rotation = SwingRange.Lerp(0.5f + (0.5f * MathF.Sin(_swingTime * MathF.PI)));
    }
}
