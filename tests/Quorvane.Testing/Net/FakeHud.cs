using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Net.Game.Client;

namespace Quorvane.Testing.Net;

/// <summary>
/// A HUD that records: each fade runs its frame time to the end, the banner and the role reveals are counted, and
/// the buttons and task panel are plain objects whose active flag a test reads. Like the real HUD it is the world's
/// fader service while enabled.
/// </summary>
public sealed class FakeHud : Behaviour, IFullScreenFader, IHudManager
{
    public List<(Color Source, Color Target, float Duration)> Fades { get; } = [];

    public List<List<PlayerControl>> Intros { get; } = [];

    public int TaskCompleteBanners { get; private set; }

    public GameObject? MapButton { get; private set; }

    public GameObject? ReportButton { get; private set; }

    public GameObject? UseButton { get; private set; }

    public GameObject? KillButton { get; private set; }

    public GameObject? TaskStuff { get; private set; }

    public AudioClip? TaskUpdateSound => null;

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

    public void ShowTaskComplete() => TaskCompleteBanners++;

    public IEnumerator CoShowIntro(List<PlayerControl> yourTeam)
    {
        Intros.Add([.. yourTeam]);
        yield break;
    }

    protected override void Awake()
    {
        base.Awake();
        MapButton = Hidden("MapButton");
        ReportButton = Hidden("ReportButton");
        UseButton = Hidden("UseButton");
        KillButton = Hidden("KillButton");
        TaskStuff = Hidden("TaskStuff");
        World.SetService<IHudManager>(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(World.GetService<IHudManager>(), this))
        {
            World.RemoveService<IHudManager>();
        }

        base.OnDestroy();
    }

    private GameObject Hidden(string name)
    {
        var button = new GameObject(World, name);
        button.Transform.SetParent(Transform, worldPositionStays: false);
        button.SetActive(false);
        return button;
    }
}
