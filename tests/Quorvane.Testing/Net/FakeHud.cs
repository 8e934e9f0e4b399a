using System.Collections;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Net.Game.Client;

namespace Quorvane.Testing.Net;

/// <summary>A HUD that only fades: each fade runs its frame time to the end and is recorded.</summary>
public sealed class FakeHud : Behaviour, IFullScreenFader
{
    public List<(Color Source, Color Target, float Duration)> Fades { get; } = [];

    public IEnumerator CoFadeFullScreen(Color source, Color target, float duration)
    {
        Fades.Add((source, target, duration));
        for (var waited = 0f; waited < duration; waited += Time.DeltaTime)
        {
            yield return null;
        }
    }
}
