using System.Collections;
using System.Numerics;
using Engine.Core;

namespace Quorvane.Ui.Effects;

/// <summary>The straight move the sliding panels share: the start value in the first frame, the exact end once the duration has passed.</summary>
internal static class PanelMove
{
    public static IEnumerator CoMove(Transform transform, Vector3 from, Vector3 to, float duration, Action? atEnd)
    {
        for (var t = 0f; t < duration; t += Time.DeltaTime)
        {
            transform.LocalPosition = Vector3.Lerp(from, to, Math.Clamp(t / duration, 0f, 1f));
            yield return null;
        }

        transform.LocalPosition = to;
        atEnd?.Invoke();
    }
}
