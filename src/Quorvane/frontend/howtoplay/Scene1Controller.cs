/*
 * Directs the walking page. Each walker gets its own endless RunPlayer coroutine, which waits for
 * one walk to finish before starting the next and plays DoUse at the two stops.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Quorvane.Core.Platform;
using Quorvane.Game.Tutorial;

namespace Quorvane.Frontend.HowToPlay;

/// <summary>
/// The walking page: demonstration crewmates walk a loop of waypoints steered by a stick a drawn finger operates,
/// and at waypoints 2 and 5 the finger shows a press on the use button or a console. Nothing is really used.
/// </summary>
public sealed class Scene1Controller : SceneController
{
    public List<PlayerAnimator> Players { get; } = [];

    public List<DummyConsole> Consoles { get; } = [];

    public List<Vector2> WayPoints { get; } = [];

    /// <summary>
    /// Needs at least one waypoint, as the index wraps to 0 and is then read.
    /// </summary>
    public IEnumerator RunPlayer(int idx)
    {
        var player = Players[idx];
        var i = 0;
        while (true)
        {
            if (i >= WayPoints.Count)
            {
                i = 0;
            }

            // Stopping also asks the walk to release the stick, which frees the finger for DoUse.
            // Waypoint 2 pairs with console 0 and waypoint 5 with console 1.
            var stop = i is 2 or 5;
            yield return StartCoroutine(player.WalkPlayerTo(WayPoints[i], stop, 0.1f));
            if (stop)
            {
                yield return StartCoroutine(DoUse(idx, i == 2 ? 0 : 1));
            }

            i++;
        }
    }

    public IEnumerator DoUse(int idx, int consoleid)
    {
        var player = Players[idx];
        var finger = player.Finger;
        if (finger == null)
        {
            yield break;
        }

        yield return WaitForSeconds(0.2f);
        // The first walker's finger goes to its use button, the other's straight to the console.
        var target = idx == 0 && player.UseButton != null ? player.UseButton.Transform.Position : Consoles[consoleid].Transform.Position;
        yield return StartCoroutine(finger.MoveTo(new Vector2(target.X, target.Y), 0.75f));
        yield return WaitForSeconds(0.2f);
        yield return StartCoroutine(finger.DoClick(0.4f));
        yield return WaitForSeconds(0.2f);
        if (player.IsKeyboardDemo)
        {
            // Stands in for the 0.75 seconds the other walker's finger takes to return, so both
            // demonstrations last equally long.
            yield return WaitForSeconds(0.75f);
        }
        else if (player.Joystick != null)
        {
            var stick = player.Joystick.Transform.Position;
            yield return StartCoroutine(finger.MoveTo(new Vector2(stick.X, stick.Y), 0.75f));
        }
    }

    /// <summary>
    /// Counts frame time and ends on the first frame at or past the duration; zero ends without
    /// waiting.
    /// </summary>
    public static IEnumerator WaitForSeconds(float duration)
    {
        for (var t = 0f; t < duration; t += Time.DeltaTime)
        {
            yield return null;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The counts are checked so that the page can be enabled before its walkers have been
        // added.
        if (Players.Count > 0)
        {
            StartCoroutine(RunPlayer(0));
        }

        if (Players.Count > 1)
        {
            StartCoroutine(RunPlayer(1));
        }
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        // Stopping a coroutine in mid-walk leaves its last velocity set, and the walker would
        // drift on when the page returns.
        foreach (var player in Players)
        {
            player.Velocity = Vector2.Zero;
        }

        base.OnDisable();
    }
}
