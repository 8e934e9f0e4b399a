/*
 * Gives lifecycle tests a behaviour that turns each engine callback into a journal line, counts
 * its updates and can fail on demand.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>Records its lifecycle calls as "frame:Call" into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// The default is a list of the probe's own, so entries written before a test assigns the
    /// shared journal do not reach it.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    /// <summary>Set by a builder before the probe wakes; Awake copies it so tests can see build order.</summary>
    public string Label { get; set; } = "";

    public string LabelSeenInAwake { get; private set; } = "";

    public int Updates { get; private set; }

    public int FixedUpdates { get; private set; }

    public bool ThrowInUpdate { get; set; }

    protected override void Awake()
    {
        LabelSeenInAwake = Label;
        Write("Awake");
    }

    protected override void OnEnable() => Write("OnEnable");

    protected override void Start() => Write("Start");

    protected override void FixedUpdate()
    {
        FixedUpdates++;
        Write("FixedUpdate");
    }

    protected override void Update()
    {
        // Counted and written before the throw, so a failing update still shows in both the count
        // and the journal.
        Updates++;
        Write("Update");
        if (ThrowInUpdate)
        {
            throw new InvalidOperationException("probe failure");
        }
    }

    protected override void LateUpdate() => Write("LateUpdate");

    protected override void OnDisable() => Write("OnDisable");

    protected override void OnDestroy() => Write("OnDestroy");

    protected override void OnApplicationPause(bool paused) => Write($"Pause({paused})");

    protected override void OnApplicationFocus(bool focused) => Write($"Focus({focused})");

    protected override void OnApplicationQuit() => Write("Quit");

    /// <summary>
    /// The frame count is read at the moment of the call, so a Start in the second frame on an
    /// object named "new" gives "2:new.Start".
    /// </summary>
    private void Write(string call) => Journal.Add($"{World.Time.FrameCount}:{Name}.{call}");
}
