using System.Collections;

namespace Engine.Core;

/// <summary>
/// A component that can be enabled and disabled and receives the frame calls, in this order: Awake, OnEnable,
/// Start (once, before its first FixedUpdate or Update), FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy.
/// </summary>
/// <remarks>
/// A behaviour made during a frame gets Awake and OnEnable at once (or when the template or scene being built is
/// complete). Its Start runs at the next start pass, which comes before each fixed step and before the Update pass:
/// a behaviour made in a frame hook, a fixed step or a routine therefore starts and updates in that same frame, while
/// one made during Update, LateUpdate or rendering starts at the beginning of the next frame.
/// Exceptions thrown by these calls are logged and do not stop the frame.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>A disabled behaviour gets no frame calls, but its routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            World.RefreshEnabled(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy && !IsDestroyRequested;

    internal bool IsEnableCalled { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsStartQueued { get; set; }

    internal int DispatchIndex { get; set; } = -1;

    /// <summary>
    /// Runs <paramref name="routine"/>'s first step now and the rest from the frame loop. Fails (with a warning and a
    /// finished handle) when the object is inactive or destroyed, as a routine cannot run there.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Stops a routine started by this behaviour; stopping a finished one does nothing.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && ReferenceEquals(routine.Owner, this))
        {
            World.Routines.Stop(routine);
        }
    }

    /// <summary>Stops the routine this behaviour started with the given enumerator.</summary>
    public void StopCoroutine(IEnumerator routine) => World.Routines.Stop(this, routine);

    public void StopAllCoroutines() => World.Routines.StopAll(this);

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void InvokeApplicationFocus(bool focused) => OnApplicationFocus(focused);

    internal void InvokeApplicationQuit() => OnApplicationQuit();

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    /// <summary>Once per fixed step of <see cref="Time.FixedDeltaTime"/>; <see cref="Time.DeltaTime"/> reads the fixed step here.</summary>
    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    /// <summary>After every behaviour's Update of the frame.</summary>
    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    /// <summary>The host was paused (true) or resumed (false); active behaviours only.</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The window gained (true) or lost (false) the focus; active behaviours only.</summary>
    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>The host is shutting down; active behaviours only.</summary>
    protected virtual void OnApplicationQuit()
    {
    }
}
