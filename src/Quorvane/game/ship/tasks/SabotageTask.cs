using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;

namespace Quorvane.Game.Ship.Tasks;

/// <summary>
/// The base of the repair tasks a running sabotage hands to every player. It lives only on the client that made
/// it, completes itself once its system reports the sabotage over, and counts toward the repairs statistic when the
/// local player helped.
/// </summary>
public abstract class SabotageTask : PlayerTask, IEmergencyTask
{
    public const string CloseColor = "</color>";

    private bool _even;
    private bool _isComplete;

    /// <summary>The local player did a repair step for this sabotage.</summary>
    public bool DidContribute { get; private set; }

    /// <summary>One arrow per repair console, by the console's id; scene data, empty when the template has none.</summary>
    public GameObject?[] Arrows { get; set; } = [];

    /// <summary>Where each arrow points, by console id.</summary>
    public Vector3[] ArrowTargets { get; private set; } = [];

    /// <summary>The colour of the last task-list line, which the arrows take.</summary>
    public Color LineColor { get; private set; } = Color.Yellow;

    public override bool IsComplete => _isComplete;

    public override int TaskStep => _isComplete ? 1 : 0;

    /// <summary>The sabotage is over as far as this client can tell.</summary>
    protected abstract bool SabotageOver { get; }

    public void MarkContributed() => DidContribute = true;

    public override void Complete()
    {
        _isComplete = true;
        Owner?.RemoveTask(this);
        if (DidContribute)
        {
            StatsManager.Instance.SabsFixed++;
        }
    }

    public override void OnRemove()
    {
    }

    /// <summary>Aims one arrow at each console that serves the task; another player's task shows none.</summary>
    public void SetupArrows()
    {
        if (Owner == null || !Owner.AmOwner)
        {
            foreach (var arrow in Arrows)
            {
                arrow?.SetActive(false);
            }

            return;
        }

        var consoles = FindConsoles();
        var targets = new Vector3[Math.Max(Arrows.Length, consoles.Count == 0 ? 0 : MaxConsoleId(consoles) + 1)];
        foreach (var console in consoles)
        {
            var id = console.ConsoleId;
            if (id < 0 || id >= targets.Length)
            {
                continue;
            }

            targets[id] = console.Transform.Position with { Z = 0f };
            if (id < Arrows.Length)
            {
                Arrows[id]?.SetActive(true);
            }
        }

        ArrowTargets = targets;
    }

    /// <summary>The line's colour: yellow on the first call after creation, then red and yellow in turn.</summary>
    protected void AppendColorTag(StringBuilder builder)
    {
        var red = _even;
        _even = !_even;
        LineColor = red ? Color.Red : Color.Yellow;
        builder.Append(LineColor.ToTextColor());
        foreach (var arrow in Arrows)
        {
            if (arrow?.GetComponent<SpriteRenderer>() is { } image)
            {
                image.Color = LineColor;
            }
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (!_isComplete && SabotageOver)
        {
            Complete();
        }
    }

    private static int MaxConsoleId(List<Objects.Consoles.Console> consoles)
    {
        var max = 0;
        foreach (var console in consoles)
        {
            max = Math.Max(max, console.ConsoleId);
        }

        return max;
    }

    /// <summary>The system under <paramref name="key"/> of the current ship, when it is of the class asked for.</summary>
    protected static T? SystemOf<T>(Core.Vocabulary.SystemTypes key)
        where T : class =>
        ShipStatus.Instance?.Systems is { } systems && systems.TryGetValue(key, out var system) ? system as T : null;
}
