/*
 * Drives the task bar's two shader values: how many segments it has and how many are full. Each
 * fixed step hides the bar or works out the segments from the player records, moves CurValue
 * towards the completed share according to the task bar mode, and writes both values to
 * TileParent.
 */
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Records;

namespace Quorvane.Ui.Hud;

/// <summary>The crew's task progress as a bar of one segment per counted crewmate, approached smoothly.</summary>
public sealed class ProgressTracker : Behaviour
{
    public const string BucketsProperty = "_Buckets";
    public const string FullBucketsProperty = "_FullBuckets";

    public Renderer? TileParent { get; set; }

    /// <summary>
    /// Filled length in segments, not a fraction: it runs up to the segment count.
    /// </summary>
    public float CurValue { get; private set; }

    /// <summary>True in free play, where the bar has a single segment.</summary>
    public Func<bool>? IsFreePlay { get; set; }

    protected override void Start()
    {
        base.Start();
        TileParent?.Properties.SetFloat(BucketsProperty, 1f);
        TileParent?.Properties.SetFloat(FullBucketsProperty, 0f);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (TileParent == null)
        {
            return;
        }

        if (PlayerTask.PlayerHasTaskOfType<IHudOverrideTask>(PlayerControl.LocalPlayer))
        {
            TileParent.Visible = false;
            return;
        }

        TileParent.Visible = true;
        var records = GameData.Instance;
        // Also keeps the division by TotalTasks below from meeting zero.
        if (records == null || records.TotalTasks <= 0)
        {
            return;
        }

        var options = PlayerControl.GameOptions;
        int segments;
        if (IsFreePlay?.Invoke() == true)
        {
            segments = 1;
        }
        else
        {
            var all = records.AllPlayers;
            // Ten records with two impostors and one disconnected player give 10 - 2 - 1 = 7
            // segments.
            segments = all.Count - options.NumImpostors;
            for (var i = 0; i < all.Count; i++)
            {
                if (all[i].Disconnected)
                {
                    segments--;
                }
            }

            // Enough disconnections leave nobody to count; the bar keeps one segment rather than none.
            segments = Math.Max(1, segments);
        }

        switch (options.TaskBarMode)
        {
            case TaskBarMode.Invisible:
                GameObject.SetActive(false);
                break;
            case TaskBarMode.Normal:
            // The condition belongs to MeetingOnly alone; Normal always gets here. Outside a
            // meeting MeetingOnly leaves CurValue where it was, so the bar stands still.
            case TaskBarMode.MeetingOnly when MeetingExists():
                // With 12 of 40 tasks done and 8 segments the target is 2.4.
                var target = records.CompletedTasks / (float)records.TotalTasks * segments;
                // Covers a share of the remaining gap per step, 4% at a 0.02 s step; the clamp
                // keeps a long step from overshooting.
                CurValue += (target - CurValue) * Math.Clamp(2f * Time.FixedDeltaTime, 0f, 1f);
                break;
        }

        TileParent.Properties.SetFloat(BucketsProperty, segments);
        TileParent.Properties.SetFloat(FullBucketsProperty, CurValue);
    }

    private bool MeetingExists() => HudManager.InstanceExists && HudManager.Instance.Meeting != null;
}
