using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Drawing.Animation;
using Quorvane.Core.Achievements;
using Quorvane.Core.Audio;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Records;
using Quorvane.Game.Seams;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Quorvane.Game.Ship.Objects.Consoles;

namespace Quorvane.Game.Ship.Objects;

/// <summary>
/// A vent with its links to the vents an impostor can move to from it. Inside, the vent shows one arrow button per
/// link; a link whose vent is being cleaned shows its arrow disabled with a cleaning mark.
/// </summary>
public sealed class Vent : Behaviour, IUsable
{
    /// <summary>An arrow's distance from the vent before the vent's own shift.</summary>
    public const float ArrowDistance = 0.7f;

    /// <summary>Arrows sit a little below the line to their vent, where the lid's middle is.</summary>
    public const float ArrowDrop = 0.08f;

    /// <summary>Arrows draw in front of the ship and the players.</summary>
    public const float ArrowZ = -10f;

    public const int RightSlot = 0;
    public const int LeftSlot = 1;
    public const int CenterSlot = 2;

    public static readonly Color ArrowColor = Color.White;
    public static readonly Color DisabledArrowColor = Color.FromBytes(0x80, 0x80, 0x80);

    /// <summary>An arrow pointing along +x, its pivot in the middle, so turning it points it at its vent.</summary>
    public static readonly ProceduralSprite ArrowSprite = new("VentArrow", new Vector2(0.44f, 0.36f),
    [
        Shape.Polygon([new Vector2(0.02f, 0.04f), new Vector2(0.42f, 0.18f), new Vector2(0.02f, 0.32f), new Vector2(0.12f, 0.18f)], Color.White),
    ]);

    /// <summary>A crossed mop sign over an arrow whose vent is being cleaned.</summary>
    public static readonly ProceduralSprite CleaningSprite = new("VentCleaning", new Vector2(0.3f, 0.3f),
    [
        Shape.Circle(new Vector2(0.15f, 0.15f), 0.14f, Color.FromBytes(0xF5, 0xC5, 0x18)),
        Shape.Line(new Vector2(0.07f, 0.07f), new Vector2(0.23f, 0.23f), Color.Black, 0.04f),
        Shape.Line(new Vector2(0.07f, 0.23f), new Vector2(0.23f, 0.07f), Color.Black, 0.04f),
    ]);

    private static readonly WorldLocal<Vent?> Current = new();

    public ImageNames UseIcon => ImageNames.VentButton;

    /// <summary>The vent the local player is in, or null.</summary>
    public static Vent? CurrentVent
    {
        get => Current.Value is { } vent && Exists(vent) ? vent : null;
        set => Current.Value = value;
    }

    /// <summary>The share of the impostor's vent cooldown still to run.</summary>
    public float PercentCool { get; set; }

    /// <summary>Unique on the map; it travels as one byte.</summary>
    public int Id { get; set; }

    public SystemTypes Room { get; set; }

    public Vent? Left { get; set; }

    public Vent? Right { get; set; }

    public Vent? Center { get; set; }

    /// <summary>The links in the arrow order Right, Left, Center.</summary>
    public Vent?[] NearbyVents => [Right, Left, Center];

    /// <summary>The arrow buttons in the order Right, Left, Center; made by code on first use when none were given.</summary>
    public ButtonBehavior[] Buttons { get; set; } = [];

    /// <summary>One per arrow, shown on it while its vent is being cleaned.</summary>
    public GameObject[] CleaningIndicators { get; set; } = [];

    /// <summary>Where a player stands to enter, relative to the vent.</summary>
    public Vector2 Offset { get; set; } = new(0f, 0.3636057f);

    /// <summary>Degrees an arrow turns away from the line between the two side links, so arrows to near vents do not overlap.</summary>
    public float SpreadAmount { get; set; }

    public float SpreadShift { get; set; }

    public SpriteRenderer? Image { get; set; }

    /// <summary>The lid's clips as a player goes in and comes out; a vent without them stays still and silent.</summary>
    public SpriteAnimationClip? EnterVentAnim { get; set; }

    public SpriteAnimationClip? ExitVentAnim { get; set; }

    /// <summary>Plays the lid's clips on the vent's own sprite.</summary>
    public SpriteAnimationPlayer? Animator { get; set; }

    public float UsableDistance => 0.75f;

    public Vector2 Position2D => new(Transform.Position.X, Transform.Position.Y);

    /// <summary>The ship's vent table, when the ship has one.</summary>
    public static VentilationSystem? VentSystem =>
        ShipStatus.Instance?.Systems?.GetValueOrDefault(SystemTypes.Ventilation) as VentilationSystem;

    public void SetOutline(bool on, bool mainTarget) => ConsoleOutline.Set(Image, on, mainTarget, Palette.ImpostorRed);

    /// <summary>
    /// A living impostor that may move, or is in a vent already, could use any vent not being cleaned; it can when
    /// within reach and no wall stands between.
    /// </summary>
    public float CanUse(GameData.PlayerInfo pc, out bool canUse, out bool couldUse)
    {
        var player = pc.Object;
        couldUse = pc.IsImpostor && !pc.IsDead && player != null && (player.CanMove || player.InVent);
        if (VentSystem is { } system && system.IsVentCurrentlyBeingCleaned(Id))
        {
            canUse = couldUse = false;
            return float.MaxValue;
        }

        canUse = couldUse;
        if (!canUse || player == null)
        {
            return float.MaxValue;
        }

        var centre = player.GetTruePosition();
        var distance = Vector2.Distance(centre, Position2D);
        canUse = distance <= UsableDistance && !WallBetween(player, centre);
        return distance;
    }

    /// <summary>Enters, or leaves when inside, for the local player.</summary>
    public void Use()
    {
        var local = PlayerControl.LocalPlayer;
        if (local?.Data is not { } data)
        {
            return;
        }

        CanUse(data, out var canUse, out _);
        if (!canUse || local.MyPhysics is not { } physics)
        {
            return;
        }

        AchievementManager.Instance.OnConsoleUse(true);
        if (local.InVent)
        {
            physics.RpcExitVent(Id);
            SetButtons(false);
        }
        else
        {
            physics.RpcEnterVent(Id);
            SetButtons(true);
        }
    }

    public void ClickRight() => ClickSlot(Right);

    public void ClickLeft() => ClickSlot(Left);

    public void ClickCenter() => ClickSlot(Center);

    /// <summary>Snaps the local player's collider centre onto <paramref name="other"/> everywhere and moves the arrows there.</summary>
    public void MoveToVent(Vent other)
    {
        var local = PlayerControl.LocalPlayer;
        if (local == null)
        {
            return;
        }

        local.NetTransform?.RpcSnapTo(other.Position2D - local.ColliderOffset);
        if (Constants.ShouldPlaySfx())
        {
            var clip = ShipSounds.VentMove[IntRange.Next(ShipSounds.VentMove.Length)];
            SoundManager.Instance.PlaySoundImmediate(clip, false, 1f, FloatRange.Next(0.8f, 1.2f));
        }

        SetButtons(false);
        other.SetButtons(true);
        CurrentVent = other;
        VentilationSystem.Update(VentilationSystem.Operation.Move, other.Id);
    }

    /// <summary>Called on every client by the player's enter routine; the owner's gamepad switches to steering the arrows.</summary>
    public void EnterVent(PlayerControl pc)
    {
        if (pc.AmOwner)
        {
            CurrentVent = this;
            World.GetService<IGamepadMode>()?.SteerVentArrows();
        }

        PlayLid(EnterVentAnim, pc);
    }

    public void ExitVent(PlayerControl pc)
    {
        if (pc.AmOwner && ReferenceEquals(CurrentVent, this))
        {
            CurrentVent = null;
        }

        PlayLid(ExitVentAnim, pc);
    }

    /// <summary>Shows the arrows, one per link, placed around the vent and pointed at their vents; or hides them all.</summary>
    public void SetButtons(bool enabled)
    {
        EnsureArrows();
        var nearby = NearbyVents;
        if (!enabled)
        {
            foreach (var button in Buttons)
            {
                button.GameObject.SetActive(false);
            }

            return;
        }

        var side = Right != null && Left != null ? ((Right.Position2D + Left.Position2D) / 2f) - Position2D : Vector2.Zero;
        var system = VentSystem;
        var scaleSign = ShipStatus.Instance is { } ship && ship.Transform.LossyScale.X < 0 ? -1f : 1f;
        for (var i = 0; i < Buttons.Length; i++)
        {
            var button = Buttons[i];
            var neighbour = i < nearby.Length ? nearby[i] : null;
            if (neighbour == null)
            {
                button.GameObject.SetActive(false);
                continue;
            }

            button.GameObject.SetActive(true);
            SetArrowCleaned(i, system != null && system.IsVentCurrentlyBeingCleaned(neighbour.Id));
            var toNeighbour = neighbour.Transform.Position - Transform.Position;
            var dir = toNeighbour == Vector3.Zero ? Vector3.UnitX : Vector3.Normalize(toNeighbour);
            var reach = SpreadShift + ArrowDistance;
            var local = new Vector3(dir.X * reach * scaleSign, (dir.Y * reach) - ArrowDrop, ArrowZ);
            button.Transform.LookAt2d(neighbour.Transform);
            var angle = SignedAngle(side, new Vector2(toNeighbour.X, toNeighbour.Y)) > 0f ? SpreadAmount : -SpreadAmount;
            button.Transform.LocalPosition = local.RotateZ(angle);
            button.Transform.Rotation += angle;
        }
    }

    /// <summary>Only for the vent the local player is in: arrows to vents being cleaned disable and show their mark.</summary>
    public void UpdateArrows(VentilationSystem? ventSystem)
    {
        if (!ReferenceEquals(CurrentVent, this) || ventSystem == null)
        {
            return;
        }

        EnsureArrows();
        var nearby = NearbyVents;
        for (var i = 0; i < Buttons.Length && i < nearby.Length; i++)
        {
            if (nearby[i] is { } neighbour)
            {
                SetArrowCleaned(i, ventSystem.IsVentCurrentlyBeingCleaned(neighbour.Id));
            }
        }
    }

    /// <summary>Hides every vent's arrows and forgets the local player's vent (a boot, a meeting).</summary>
    public static void HideAllArrows(ShipStatus? ship)
    {
        CurrentVent = null;
        foreach (var vent in ship?.AllVents ?? [])
        {
            if (Exists(vent))
            {
                vent.SetButtons(false);
            }
        }
    }

    /// <summary>The signed angle in degrees from <paramref name="from"/> to <paramref name="to"/>; 0 when either is zero.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        if (from == Vector2.Zero || to == Vector2.Zero)
        {
            return 0f;
        }

        var cross = (from.X * to.Y) - (from.Y * to.X);
        var dot = Vector2.Dot(from, to);
        return MathF.Atan2(cross, dot) * (180f / MathF.PI);
    }

    protected override void Start()
    {
        base.Start();
        SetButtons(false);
    }

    /// <summary>Sweeps the player's own shape, so a gap a thin ray would slip through does not count as open.</summary>
    private bool WallBetween(PlayerControl player, Vector2 centre) =>
        player.Collider?.Collider is { } collider && PhysicsHelpers.AnythingBetween(collider, centre, Position2D, Constants.ShipOnlyMask, false);

    private void ClickSlot(Vent? neighbour)
    {
        if (neighbour != null && PlayerControl.LocalPlayer is { InVent: true })
        {
            MoveToVent(neighbour);
        }
    }

    private void SetArrowCleaned(int slot, bool cleaned)
    {
        if (slot >= Buttons.Length)
        {
            return;
        }

        var button = Buttons[slot];
        button.Enabled = !cleaned;
        if (button.SpriteRenderer is { } sprite)
        {
            sprite.Color = cleaned ? DisabledArrowColor : ArrowColor;
        }

        if (slot < CleaningIndicators.Length)
        {
            CleaningIndicators[slot].SetActive(cleaned);
        }
    }

    /// <summary>The lid moves for everyone; its sound is for the player going through it, and going in sounds as coming out.</summary>
    private void PlayLid(SpriteAnimationClip? clip, PlayerControl pc)
    {
        if (clip == null || Animator == null || !Exists(Animator))
        {
            return;
        }

        Animator.Play(clip);
        if (pc.AmOwner && Constants.ShouldPlaySfx() && SoundManager.InstanceExists)
        {
            SoundManager.Instance.StopSound(ShipSounds.VentEnter);
            SoundManager.Instance.PlaySoundImmediate(ShipSounds.VentEnter, false, 1f, FloatRange.Next(0.8f, 1.2f));
        }
    }

    /// <summary>The arrows are drawn by code: one button per link slot, each with its cleaning mark, hidden until used.</summary>
    private void EnsureArrows()
    {
        if (Buttons.Length > 0)
        {
            return;
        }

        var buttons = new ButtonBehavior[3];
        var indicators = new GameObject[3];
        Action[] clicks = [ClickRight, ClickLeft, ClickCenter];
        string[] names = ["Right", "Left", "Center"];
        for (var i = 0; i < 3; i++)
        {
            var arrow = new GameObject(World, $"Arrow {names[i]}");
            arrow.Transform.SetParent(Transform, false);
            var sprite = arrow.AddComponent<SpriteRenderer>();
            sprite.Sprite = ArrowSprite;
            sprite.Color = ArrowColor;
            arrow.AddComponent<PointerArea>().AsCircle(0.25f);
            var button = arrow.AddComponent<ButtonBehavior>();
            button.OnClick.Add(clicks[i]);
            buttons[i] = button;

            var mark = new GameObject(World, "Cleaning");
            mark.Transform.SetParent(arrow.Transform, false);
            mark.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
            mark.AddComponent<SpriteRenderer>().Sprite = CleaningSprite;
            mark.SetActive(false);
            indicators[i] = mark;
            arrow.SetActive(false);
        }

        Buttons = buttons;
        CleaningIndicators = indicators;
    }
}
