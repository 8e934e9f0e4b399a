using System.Collections;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Game.Seams;
using Quorvane.Game.Records;

namespace Quorvane.Ui.Cutins;

/// <summary>
/// The HUD's full-screen cut-ins: the kill a victim sees and the splash that calls a meeting. Requests queue
/// first in, first out, and each animation is picked, made and dressed only when its turn comes, from the records
/// passed with the request; the queue holds factories for that reason. While anything is queued or showing the
/// local player cannot move.
/// </summary>
public sealed class KillOverlay : Behaviour, IKillOverlay
{
    private readonly Queue<Func<IEnumerator>> _queue = new();
    // Flags rather than routine handles: a routine's first step runs inside its start, before a handle could be kept.
    private bool _showAll;
    private bool _showOne;

    /// <summary>The backdrop of a kill's first beat.</summary>
    public SpriteRenderer? Background { get; set; }

    /// <summary>The flame burst behind a kill, shaped by its local scale and rotation.</summary>
    public GameObject? FlameParent { get; set; }

    /// <summary>The default kill cut-ins; at least one.</summary>
    public List<Template> KillAnims { get; } = [];

    /// <summary>Every kill cut-in a skin may name in the skin's kill list, by template name.</summary>
    public Dictionary<string, Template> SkinKillAnims { get; } = new(StringComparer.Ordinal);

    public bool IsOpen => _showAll || _queue.Count > 0;

    /// <summary>The animation object showing now, or null.</summary>
    public OverlayAnimation? Showing { get; private set; }

    public void ShowKillAnimation(GameData.PlayerInfo killer, GameData.PlayerInfo victim)
    {
        var set = TemplatesFor(killer);
        _queue.Enqueue(() =>
        {
            if (set.Count == 0)
            {
                Log.Warning("KillOverlay: no kill cut-in to show");
                return Empty();
            }

            var template = set[UniformRandom.Range(0, set.Count)];
            var made = World.Templates.Instantiate(template, Transform);
            var animation = made.GetComponent<OverlayKillAnimation>();
            if (animation == null)
            {
                Log.Warning($"KillOverlay: \"{template.Name}\" is not a kill cut-in");
                Destroy(made);
                return Empty();
            }

            animation.Initialize(killer, victim);
            made.SetActive(false);
            return CoShowOne(animation);
        });
        StartShowAll();
    }

    public void ShowMeeting(Template splash, GameData.PlayerInfo? reporter)
    {
        _queue.Enqueue(() =>
        {
            var made = World.Templates.Instantiate(splash, Transform);
            var animation = made.GetComponent<OverlayAnimation>();
            if (animation == null)
            {
                Log.Warning($"KillOverlay: \"{splash.Name}\" is not a cut-in");
                Destroy(made);
                return Empty();
            }

            animation.Initialize(reporter);
            made.SetActive(false);
            return CoShowOne(animation);
        });
        StartShowAll();
    }

    public IEnumerator WaitForFinish()
    {
        while (_showAll || _queue.Count > 0)
        {
            yield return null;
        }
    }

    /// <summary>Shows the queued cut-ins one at a time; the next starts at the first step after the last was destroyed.</summary>
    public IEnumerator ShowAll()
    {
        while (true)
        {
            if (_queue.Count == 0 && !_showOne)
            {
                _showAll = false;
                yield break;
            }

            if (_queue.Count > 0 && !_showOne)
            {
                var factory = _queue.Dequeue();
                _showOne = true;
                StartCoroutine(factory());
            }

            yield return null;
        }
    }

    public IEnumerator CoShowOne(OverlayAnimation animation)
    {
        Showing = animation;

        // Stepped by hand so the cut-in's first step (its stinger and backdrop) comes in this step, not the next frame.
        var show = animation.CoShow(this);
        while (show.MoveNext())
        {
            yield return show.Current;
        }

        Destroy(animation.GameObject);
        Showing = null;
        _showOne = false;
    }

    // A HUD switched off stops the routines, so nothing is left queued that would hold the player still.
    protected override void OnDisable()
    {
        _queue.Clear();
        _showAll = false;
        _showOne = false;
        if (Showing != null && Exists(Showing))
        {
            Destroy(Showing.GameObject);
        }

        Showing = null;
        base.OnDisable();
    }

    // A factory that made nothing still frees the turn.
    private IEnumerator Empty()
    {
        _showOne = false;
        yield break;
    }

    private void StartShowAll()
    {
        if (_showAll)
        {
            return;
        }

        _showAll = true;
        StartCoroutine(ShowAll());
    }

    private List<Template> TemplatesFor(GameData.PlayerInfo killer)
    {
        var skin = killer.Object is { } player && Exists(player) ? player.MyPhysics?.Skin?.Skin : null;
        if (skin == null || skin.KillAnims.Count == 0)
        {
            return KillAnims;
        }

        var set = new List<Template>(skin.KillAnims.Count);
        foreach (var name in skin.KillAnims)
        {
            if (SkinKillAnims.TryGetValue(name, out var template))
            {
                set.Add(template);
            }
        }

        return set.Count > 0 ? set : KillAnims;
    }
}
