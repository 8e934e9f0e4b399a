using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;

namespace Quorvane.Game.Players.Meetings;

/// <summary>Lays the vote tokens of one card (or of the skip row) in a row: seven fixed slots, squeezed past seven.</summary>
public sealed class VoteSpreader : Behaviour
{
    public List<Renderer> Votes { get; } = [];

    public FloatRange VoteRange { get; set; } = new(-0.5f, 1.15f);

    public int MaxVotesBeforeSmoosh { get; set; } = 7;

    public float CounterY { get; set; } = -0.16f;

    public float AdjustRate { get; set; } = 4f;

    public void AddVote(Renderer token)
    {
        token.Transform.LocalPosition = new Vector3(VoteRange.Max, CounterY, 0f);
        Votes.Add(token);
    }

    /// <summary>Where the token at <paramref name="index"/> of <paramref name="count"/> popped-in tokens comes to rest.</summary>
    public float TargetX(int index, int count) => VoteRange.SpreadToEdges(index, Math.Max(count, MaxVotesBeforeSmoosh));

    protected override void Update()
    {
        base.Update();
        var shown = 0;
        foreach (var vote in Votes)
        {
            if (Exists(vote) && vote.Transform.LocalScale.Length() > 0.0001f)
            {
                shown++;
            }
        }

        var step = Math.Clamp(Time.DeltaTime * AdjustRate, 0f, 1f);
        for (var i = 0; i < shown && i < Votes.Count; i++)
        {
            var token = Votes[i].Transform;
            var at = token.LocalPosition;
            var target = new Vector2(TargetX(i, shown), CounterY);
            var flat = Vector2.Lerp(new Vector2(at.X, at.Y), target, step);
            token.LocalPosition = new Vector3(flat, -i / 50f);
        }
    }
}
