using System.Collections;

namespace Quorvane.Ui.Effects;

public static partial class Effects
{
    /// <summary>After this many steps <see cref="All"/> gives up, so a routine that never ends cannot hold it for ever.</summary>
    public const int AllFrameLimit = 99999;

    /// <summary>Calls <paramref name="action"/> once at the first step and ends without waiting.</summary>
    public static IEnumerator Action(Action action)
    {
        action();
        yield break;
    }

    /// <summary>Waits frame by frame while the elapsed time is below <paramref name="duration"/>.</summary>
    public static IEnumerator Wait(float duration)
    {
        for (var t = 0f; t < duration; t += FrameTime)
        {
            yield return null;
        }
    }

    /// <summary>Yields each item in turn, so the runner runs each to its end before the next begins.</summary>
    public static IEnumerator Sequence(params IEnumerator[] items)
    {
        foreach (var item in items)
        {
            yield return item;
        }
    }

    /// <summary>
    /// Runs the items side by side, each on a stack of its own: a nested routine an item yields is pushed and
    /// first stepped on the next frame, and any other wait (a timed one included) counts as one frame. Ends on
    /// the first step that finds every stack empty, or after <see cref="AllFrameLimit"/> steps.
    /// </summary>
    public static IEnumerator All(params IEnumerator[] items) => new AllRoutine(items);

    /// <summary>Calls action(t / duration) while t is below the duration (the first call is action(0)), then action(1) once.</summary>
    public static IEnumerator Lerp(float duration, Action<float> action)
    {
        for (var t = 0f; t < duration; t += FrameTime)
        {
            action(t / duration);
            yield return null;
        }

        action(1f);
    }

    /// <summary>
    /// An overshooting lerp: 0 to 1 + <paramref name="overextend"/> over 95 % of the duration, back to 1 over the
    /// rest, and a last call with 1.
    /// </summary>
    public static IEnumerator Overlerp(float duration, Action<float> action, float overextend = 0.05f)
    {
        var first = duration * 0.95f;
        for (var t = 0f; t < first; t += FrameTime)
        {
            action(Lerp(0f, 1f + overextend, t / first));
            yield return null;
        }

        var second = duration * (1f - 0.95f);
        for (var t = 0f; t < second; t += FrameTime)
        {
            action(Lerp(1f + overextend, 1f, t / second));
            yield return null;
        }

        action(1f);
    }

    private sealed class AllRoutine(IEnumerator[] items) : IEnumerator, IDisposable
    {
        private Stack<IEnumerator>[]? _stacks;
        private int _frames;
        private bool _done;

        public object? Current => null;

        public bool MoveNext()
        {
            if (_done)
            {
                return false;
            }

            if (_stacks == null)
            {
                _stacks = new Stack<IEnumerator>[items.Length];
                for (var i = 0; i < items.Length; i++)
                {
                    _stacks[i] = new Stack<IEnumerator>();
                    _stacks[i].Push(items[i]);
                }
            }
            else if (++_frames > AllFrameLimit)
            {
                Dispose();
                return false;
            }

            var anyRan = false;
            foreach (var stack in _stacks)
            {
                if (stack.Count == 0)
                {
                    continue;
                }

                anyRan = true;
                var top = stack.Peek();
                if (!top.MoveNext())
                {
                    stack.Pop();
                    (top as IDisposable)?.Dispose();
                }
                else if (top.Current is IEnumerator nested)
                {
                    stack.Push(nested);
                }
            }

            if (!anyRan)
            {
                _done = true;
            }

            return anyRan;
        }

        public void Reset() => throw new NotSupportedException("The routines of Effects cannot be rewound.");

        /// <summary>A stopped parallel run disposes what its stacks still hold, so their clean-up (a sway's release) runs.</summary>
        public void Dispose()
        {
            _done = true;
            if (_stacks == null)
            {
                return;
            }

            foreach (var stack in _stacks)
            {
                while (stack.Count > 0)
                {
                    (stack.Pop() as IDisposable)?.Dispose();
                }
            }
        }
    }
}
