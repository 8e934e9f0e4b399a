/*
 * Eases vote tokens towards evenly spread places along a row, a little each frame. AddVote queues
 * a token at the right end, and Update counts the tokens with a visible scale, then moves that
 * many from the front of the list, so tokens should grow in the order they were added.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;

namespace Quorvane.Game.Players.Meetings;

/// <summary>Lays the vote tokens of one card (or of the skip row) in a row: seven fixed slots, squeezed past seven.</summary>
public sealed class VoteSpreader : Behaviour
{
    public const int DefaultMaxVotesBeforeSmoosh = 7;
    public const float DefaultCounterY = -0.16f;

    public static readonly FloatRange DefaultRange = new(-0.5f, 1.15f);

    public List<Renderer> Votes { get; } = [];

    public FloatRange VoteRange { get; set; } = new(DefaultRange.Min, DefaultRange.Max);

    public int MaxVotesBeforeSmoosh { get; set; } = DefaultMaxVotesBeforeSmoosh;

    public float CounterY { get; set; } = DefaultCounterY;

    public float AdjustRate { get; set; } = 4f;

    public void AddVote(Renderer token)
    {
        token.Transform.LocalPosition = new Vector3(VoteRange.Max, CounterY, 0f);
        Votes.Add(token);
    }

    /// <summary>Where the token at <paramref name="index"/> of <paramref name="count"/> popped-in tokens comes to rest.</summary>
    public float TargetX(int index, int count) => SpreadX(VoteRange, MaxVotesBeforeSmoosh, index, count);

    /// <summary>
    /// The divisor never drops below the maximum: 3 votes still use 7 slots, so early tokens keep
    /// their places, while 9 votes use 9 narrower ones.
    /// </summary>
    public static float SpreadX(FloatRange range, int maxBeforeSmoosh, int index, int count) =>
        range.SpreadToEdges(index, Math.Max(count, maxBeforeSmoosh));

    protected override void Update()
    {
        base.Update();
        var shown = 0;
        foreach (var vote in Votes)
        {
            // A token still at zero scale takes no slot yet.
            if (Exists(vote) && vote.Transform.LocalScale.Length() > 0.0001f)
            {
                shown++;
            }
        }

        // A 0.05 s frame at rate 4 covers 0.2 of the gap; the clamp stops a long frame
        // overshooting.
        var step = Math.Clamp(Time.DeltaTime * AdjustRate, 0f, 1f);
        for (var i = 0; i < shown && i < Votes.Count; i++)
        {
            var token = Votes[i].Transform;
            var at = token.LocalPosition;
            var target = new Vector2(TargetX(i, shown), CounterY);
            var flat = Vector2.Lerp(new Vector2(at.X, at.Y), target, step);
            // Depth is set outright, 0.02 apart, so overlapping tokens never share a plane.
            token.LocalPosition = new Vector3(flat, -i / 50f);
        }
    }
}
