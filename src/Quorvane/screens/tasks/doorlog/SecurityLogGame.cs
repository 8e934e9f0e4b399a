using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Drawing.Text;
using Quorvane.Core.Localisation;
using Quorvane.Core.Pooling;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Records;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.DoorLog;

/// <summary>
/// The headquarters' door-log console: one bubble per passage the door sensors logged, oldest at the top, kept
/// current while open. A reader scrolled to the bottom follows new entries; one higher up keeps its place. While
/// this player's comms are down it shows only the sabotage caption, as the log itself stops here then.
/// </summary>
public sealed class SecurityLogGame : Minigame
{
    /// <summary>How far down (0..1) the reader must be to follow new entries.</summary>
    public const float FollowThreshold = 0.95f;

    /// <summary>Units the list moves per second while a scroll key or the stick is held.</summary>
    public const float KeyScrollSpeed = 4f;

    public SecurityLogBehaviour? Logger { get; private set; }

    public ObjectPoolBehavior? EntryPool { get; set; }

    public Scroller? Scroller { get; set; }

    public float ScreenHeight { get; set; } = 4f;

    public float EntryHeight { get; set; } = 0.4f;

    /// <summary>The bubble background of each sensor location, by location.</summary>
    public Color[] LocationBgs { get; set; } =
    [
        new(0.30f, 0.45f, 0.85f),
        new(0.90f, 0.55f, 0.25f),
        new(0.35f, 0.70f, 0.35f),
    ];

    public TextRenderer? SabText { get; set; }

    /// <summary>The rows drawn by the last redraw.</summary>
    public int Rows { get; private set; }

    public static GameObject Build() => Build(nameof(SecurityLogGame));

    public static GameObject Build(string name)
    {
        var root = new GameObject(name);
        var screen = root.AddComponent<SecurityLogGame>();
        MinigameArt.Panel(root, new Vector2(6.2f, 5.6f));
        ScreenKit.Text(root, "Title", new Vector2(0f, 2.55f), 0.3f, ScreenKit.Tr(StringNames.SecurityLogsSystem));
        ScreenKit.Shapes(root, "Well", new Vector2(0f, 0.05f),
            Shape.Rectangle(Vector2.Zero, new Vector2(5.6f, 4.2f), ScreenKit.Ink),
            Shape.Rectangle(Vector2.Zero, new Vector2(5.6f, 4.2f), ScreenKit.DarkSteel, filled: false, thickness: 0.06f));

        // The list's top edge; rows go down from it, and the clip keeps them inside the well.
        var area = ScreenKit.Child(root, "List", new Vector2(0f, 2.05f), -0.2f);
        var clip = area.AddComponent<MaskRenderer>();
        clip.Area = new Rect(-2.8f, -screen.ScreenHeight - 0.05f, 5.6f, screen.ScreenHeight + 0.1f);
        var inner = ScreenKit.Child(area, "Inner", Vector2.Zero, 0f);
        screen.Scroller = area.AddComponent<Scroller>();
        screen.Scroller.Inner = inner.Transform;
        screen.Scroller.AllowY = true;
        screen.Scroller.YBounds = new FloatRange(0f, 0f);
        var hitbox = area.AddComponent<PointerArea>();
        hitbox.Size = new Vector2(5.6f, screen.ScreenHeight);
        hitbox.Offset = new Vector2(0f, -screen.ScreenHeight / 2f);
        screen.Scroller.Colliders.Add(hitbox);

        var pool = ScreenKit.Child(inner, "EntryPool", new Vector2(0f, -screen.EntryHeight / 2f), 0f);
        screen.EntryPool = pool.AddComponent<ObjectPoolBehavior>();
        screen.EntryPool.PoolSize = SecurityLogBehaviour.MaxEntries;
        screen.EntryPool.Blueprint = new Template(nameof(LogEntryBubble), LogEntryBubble.Build);

        screen.SabText = ScreenKit.Text(root, "SabText", new Vector2(0f, 0.2f), 0.35f, $"{ScreenKit.Tr(StringNames.Comms)}: {ScreenKit.Tr(StringNames.SabotageLabel)}");
        screen.SabText.Color = new Color(1f, 0.3f, 0.3f);
        screen.SabText.Visible = false;

        var back = ScreenKit.Button(root, "CloseButton", "X", new Vector2(2.75f, 2.45f), new Vector2(0.5f, 0.5f));
        back.OnClick.Add(() => screen.Close(allowMovement: true));
        ScreenKit.Text(root, "Hint", new Vector2(0f, -2.4f), 0.18f,
            $"Scroll: wheel, drag, {InputPlayer.KeyPrompt(InputConsts.Action.TaskLVertical)} or the stick");
        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        SetupInput(disableCursor: false);
        Logger = ShipStatus.Instance?.GetComponent<SecurityLogBehaviour>();
        if (CommsDown())
        {
            ShowSabotage();
        }
        else
        {
            Logger?.HasNew = false;
            UpdateList();
        }
    }

    /// <summary>Redraws every row from the log, oldest first; a reader at the bottom stays at the bottom.</summary>
    public void UpdateList()
    {
        if (EntryPool == null || Scroller == null)
        {
            return;
        }

        var follow = Scroller.GetScrollPercY() > FollowThreshold;
        EntryPool.ReclaimAll();
        Rows = 0;
        var records = GameData.Instance;
        if (Logger != null)
        {
            foreach (var entry in Logger.LogEntries)
            {
                // Looked up before a bubble is taken, so a player who left leaves no stale bubble behind.
                var player = records?.GetPlayerById(entry.PlayerId);
                if (player == null)
                {
                    Log.Info($"Couldn't find player {entry.PlayerId} for log");
                    continue;
                }

                var bubble = EntryPool.Get<LogEntryBubble>()!;

                PlayerControl.SetPlayerMaterialColors(player.ColorId, bubble.HeadImage);
                var location = (int)entry.Location;
                bubble.Text?.Text = ScreenKit.Tr(StringNames.SecLogEntry, RichText.Literal(player.PlayerName), ScreenKit.Tr(StringNames.LogNorth + location));
                bubble.Background?.Color = LocationBgs[location.Wrap(LocationBgs.Length)];
                bubble.Transform.LocalPosition = new Vector3(0f, -EntryHeight * Rows, 0f);
                Rows++;
            }
        }

        Scroller.YBounds = new FloatRange(0f, MathF.Max(0f, (EntryHeight * Rows) - ScreenHeight));
        if (follow)
        {
            Scroller.ScrollPercentY(1f);
        }
        else
        {
            // The bounds may have shrunk under the reader.
            var inner = Scroller.Inner!;
            inner.LocalPosition = inner.LocalPosition with { Y = Math.Clamp(inner.LocalPosition.Y, Scroller.YBounds.Min, Scroller.YBounds.Max) };
        }
    }

    protected override void Update()
    {
        base.Update();
        if (AmClosing != CloseState.None)
        {
            return;
        }

        if (CommsDown())
        {
            if (SabText is { Visible: false })
            {
                ShowSabotage();
            }

            return;
        }

        if (SabText is { Visible: true })
        {
            SabText.Visible = false;
            UpdateList();
        }
        else if (Logger is { HasNew: true })
        {
            Logger.HasNew = false;
            UpdateList();
        }

        ScrollByKeys();
    }

    private void ScrollByKeys()
    {
        if (Scroller?.Inner is not { } inner)
        {
            return;
        }

        // Up on the stick or key shows earlier rows, which sit above.
        var stick = InputPlayer.GetAxisRaw(InputConsts.Action.TaskLVertical);
        if (MathF.Abs(stick) < 0.2f)
        {
            return;
        }

        var y = inner.LocalPosition.Y - (stick * KeyScrollSpeed * Time.DeltaTime);
        inner.LocalPosition = inner.LocalPosition with { Y = Math.Clamp(y, Scroller.YBounds.Min, MathF.Max(Scroller.YBounds.Min, Scroller.YBounds.Max)) };
        Scroller.UpdateScrollBars();
    }

    private void ShowSabotage()
    {
        EntryPool?.ReclaimAll();
        Rows = 0;
        SabText?.Visible = true;
    }

    private static bool CommsDown()
    {
        var local = PlayerControl.LocalPlayer;
        if (local == null)
        {
            return false;
        }

        foreach (var task in local.MyTasks)
        {
            if (task is IHudOverrideTask)
            {
                return true;
            }
        }

        return false;
    }
}
