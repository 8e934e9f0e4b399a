/*
 * Plays the discussion emblem's animation as a coroutine in a meeting world and counts the frames
 * until it ends. A local routine wraps the animation and sets a flag after it, which the stepping
 * loop watches. One case presses a key during the hold and must end much sooner than the other.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Game.Players.Meetings;

namespace Quorvane.Tests.Game.Players.Meetings;

public sealed class DiscussBehaviourTests
{
    [Theory]
    [InlineData(false, 85)]
    [InlineData(true, 30)]
    public void TheTextEasesToItsEndAndAKeyEndsTheHoldEarly(bool pressKey, int framesAtMost)
    {
        using var world = new MeetingWorld(2);
        var emblem = world.In(() =>
        {
            var made = new GameObject("Emblem").AddComponent<DiscussBehaviour>();
            made.Text = new GameObject("Text").AddComponent<TextRenderer>();
            made.LeftPlayer = new GameObject("Left").AddComponent<SpriteRenderer>();
            return made;
        });
        var done = false;
        world.In(() => emblem.StartCoroutine(Run()));
        world.Step(20);
        Assert.Equal(new Vector3(emblem.TextTarget.Max, -7f), emblem.Text!.Transform.LocalPosition);
        Assert.InRange(emblem.LeftPlayer!.Transform.Rotation, -5f, 5f);
        if (pressKey)
        {
            world.Match.Client.Host.Input.Press(Key.Space);
        }

        // The count starts at the 20 frames already stepped. Left alone the animation must end at
        // frame 75 to 85, and with the key at 21 to 30; the bound of 200 stops the loop if it
        // never ends.
        var frames = 20;
        while (!done && frames < 200)
        {
            world.Step();
            frames++;
        }

        Assert.InRange(frames, pressKey ? 21 : 75, framesAtMost);

        System.Collections.IEnumerator Run()
        {
            yield return emblem.PlayAnimation();
            done = true;
        }
    }
}
