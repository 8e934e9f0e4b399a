using System.Collections;
using Engine.Core;

namespace Quorvane.Ui.Effects;

/// <summary>
/// Calls <c>act</c> with the elapsed fraction of a fixed time each step, ending with act(1). Unlike the routines
/// of <see cref="Effects"/> it can be rewound, and its first step already counts one frame time.
/// </summary>
public sealed class WaitForLerp : IEnumerator
{
    private readonly float _duration;
    private readonly Action<float> _act;
    private float _timer;

    public WaitForLerp(float seconds, Action<float> act)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        _duration = seconds;
        _act = act;
    }

    public object? Current => null;

    public bool MoveNext()
    {
        _timer = Math.Min(_timer + Time.DeltaTime, _duration);
        _act(_timer / _duration);
        return _timer < _duration;
    }

    public void Reset() => _timer = 0f;
}
