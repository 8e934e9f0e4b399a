using System.Collections;
using Engine.Core;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Game.Minigames;

/// <summary>
/// Base of every task and console screen. At most one is open per world; opening a screen makes it
/// <see cref="Instance"/> and its destruction clears it.
/// </summary>
/// <remarks>TODO: opening, the close sound and the closing animation arrive with the task screens; until then a
/// first close waits one frame before the screen goes.</remarks>
public abstract class Minigame : Behaviour
{
    private static readonly WorldLocal<Minigame?> Open = new();

    /// <summary>The screen open now, or null.</summary>
    public static Minigame? Instance
    {
        get
        {
            var open = Open.Value;
            return Exists(open) ? open : null;
        }
    }

    /// <summary>The type of the task the screen was opened for.</summary>
    public TaskTypes TaskType { get; set; }

    /// <summary>True once closing has begun.</summary>
    public bool IsClosing { get; private set; }

    /// <summary>The first call starts the closing, which ends with the screen destroying itself; a call while it is closing destroys it at once.</summary>
    public virtual void Close()
    {
        if (IsClosing)
        {
            Destroy(GameObject);
            return;
        }

        IsClosing = true;
        StartCoroutine(CoClose());
    }

    /// <summary>The closing steps; the screen is destroyed when they end.</summary>
    protected virtual IEnumerator CoAnimateClose()
    {
        yield return null;
    }

    protected override void Awake()
    {
        base.Awake();
        Open.Set(World, this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Open.Get(World), this))
        {
            Open.Set(World, null);
        }

        base.OnDestroy();
    }

    private IEnumerator CoClose()
    {
        yield return CoAnimateClose();
        Destroy(GameObject);
    }
}
