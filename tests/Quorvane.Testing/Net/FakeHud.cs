using System.Collections;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Net.Game.Client;

namespace Quorvane.Testing.Net;

/// <summary>
/// A HUD that only fades: each fade runs its frame time to the end and is recorded. Like the real HUD it is the
/// world's fader service while enabled.
/// </summary>
public sealed class FakeHud : Behaviour, IFullScreenFader
{
    public List<(Color Source, Color Target, float Duration)> Fades { get; } = [];

    protected override void OnEnable() => World.SetService<IFullScreenFader>(this);

    protected override void OnDisable()
    {
        if (ReferenceEquals(World.GetService<IFullScreenFader>(), this))
        {
            World.RemoveService<IFullScreenFader>();
        }
    }

    public IEnumerator CoFadeFullScreen(Color source, Color target, float duration)
    {
        Fades.Add((source, target, duration));
        for (var waited = 0f; waited < duration; waited += Time.DeltaTime)
        {
            yield return null;
        }
    }
}
