/*
 * Runs the cleaning of one vent, from shut lid to last dirt patch. Begin reads the number of
 * patches from the task's data, spawns them from a pool and, for a living player, reports the vent
 * as being cleaned; Close takes that report back. Once OpenVent has flipped the lid, a tap, the
 * keyboard's confirm and the gamepad hand all lead to CleanUp, which counts patches and at the
 * last one advances the task and starts a delayed close. Meanwhile FixedUpdate watches for an
 * impostor and can end the screen without advancing the task.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Pooling;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Vents;

/// <summary>
/// The vent-cleaning task at one vent: open the lid, then tap the dirt patches away. While it is open the vent
/// counts as being cleaned, so an impostor inside is thrown out and nobody can enter; finding one closes the screen
/// at once. A ghost may clean, but touches nothing of the vents.
/// </summary>
public sealed class VentCleaningMinigame : Minigame
{
    /// <summary>Squared distance within which the gamepad hand reaches a patch.</summary>
    public const float ReachSquared = 2f;

    public const float LidFlipSeconds = 0.2f;

    /// <summary>
    /// True from this screen's StartCleaning until its StopCleaning, so that the two calls stay
    /// paired.
    /// </summary>
    private bool _cleaning;

    /// <summary>
    /// Where patches may land, in local units. The grate reaches 1.7 each way, so with the default
    /// spans a patch's centre stays at least 0.55 inside its edge.
    /// </summary>
    public FloatRange XSpan { get; set; } = new(-1.15f, 1.15f);

    public FloatRange YSpan { get; set; } = new(-1.15f, 1.15f);

    public ObjectPoolBehavior? DirtPool { get; set; }

    public GameObject? VentLidClosed { get; set; }

    public GameObject? VentLidOpened { get; set; }

    public PassiveButton? BackButton { get; set; }

    public AudioClip? VentOpenSound { get; set; }

    public AudioClip? ImpostorDiscoveredSound { get; set; }

    public AudioClip? CleanedSound { get; set; }

    public List<GameObject> SpiderWebs { get; } = [];

    public Transform? SelectorObject { get; set; }

    public ShapeRenderer? SelectorHand { get; set; }

    public int NumberOfDirts { get; private set; }

    public int NumberOfDirtsCleanedUp { get; private set; }

    public bool VentOpen { get; private set; }

    public VentilationSystem? VentSystem { get; private set; }

    public int VentId => ConsoleId;

    public static GameObject Build() => Build(nameof(VentCleaningMinigame));

    public static GameObject Build(string name)
    {
        var root = new GameObject(name);
        var screen = root.AddComponent<VentCleaningMinigame>();
        MinigameArt.Panel(root, new Vector2(5.6f, 5.6f));
        var grate = ScreenKit.Shapes(root, "Grate", Vector2.Zero, Shape.Rectangle(Vector2.Zero, new Vector2(3.4f, 3.4f), new Color(0.16f, 0.17f, 0.19f)));
        for (var i = 0; i < 7; i++)
        {
            var y = -1.5f + (i * 0.5f);
            grate.Shapes.Add(Shape.Line(new Vector2(-1.6f, y), new Vector2(1.6f, y), ScreenKit.DarkSteel, 0.12f));
        }

        grate.Shapes.Add(Shape.Rectangle(Vector2.Zero, new Vector2(3.4f, 3.4f), ScreenKit.Steel, filled: false, thickness: 0.12f));
        grate.Transform.LocalPosition = grate.Transform.LocalPosition with { Z = 0.2f };

        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector2(i % 2 == 0 ? -1.35f : 1.35f, i < 2 ? 1.35f : -1.35f);
            var web = ScreenKit.Shapes(root, "SpiderWeb" + i, corner, WebShapes(corner));
            screen.SpiderWebs.Add(web.GameObject);
        }

        var pool = ScreenKit.Child(root, "DirtPool", Vector2.Zero, 0f);
        screen.DirtPool = pool.AddComponent<ObjectPoolBehavior>();
        screen.DirtPool.PoolSize = 8;
        screen.DirtPool.Blueprint = new Template(nameof(VentDirt), VentDirt.Build);

        screen.VentLidOpened = ScreenKit.Shapes(root, "VentLidOpened", new Vector2(0f, 2.15f),
            Shape.Rectangle(Vector2.Zero, new Vector2(3.5f, 0.6f), ScreenKit.Steel),
            Shape.Rectangle(Vector2.Zero, new Vector2(3.5f, 0.6f), ScreenKit.Ink, filled: false, thickness: 0.06f)).GameObject;
        screen.VentLidOpened.Transform.LocalPosition = screen.VentLidOpened.Transform.LocalPosition with { Z = -0.3f };
        var closed = ScreenKit.Shapes(root, "VentLidClosed", Vector2.Zero, LidShapes());
        // Depths order the screen: this lid at -3 covers the dirt at -0.5, and the hand at -5
        // stays above both. CoOpenVent writes the same -3 while the lid moves, so the two must
        // agree.
        closed.Transform.LocalPosition = new Vector3(0f, 0f, -3f);
        TaskScreenArt.Clickable(closed.GameObject, new Vector2(3.6f, 3.6f), screen.OpenVent);
        screen.VentLidClosed = closed.GameObject;

        var hand = ScreenKit.Child(root, "Selector", Vector2.Zero, -5f);
        screen.SelectorHand = hand.AddComponent<ShapeRenderer>();
        screen.SelectorHand.Shapes.AddRange(
        [
            Shape.Circle(Vector2.Zero, 0.22f, Color.White),
            Shape.Rectangle(new Vector2(0f, 0.28f), new Vector2(0.12f, 0.3f), Color.White),
            Shape.Circle(Vector2.Zero, 0.22f, ScreenKit.Ink, filled: false, thickness: 0.04f),
        ]);
        screen.SelectorObject = hand.Transform;
        hand.SetActive(false);

        screen.BackButton = ScreenKit.Button(root, "CloseButton", "X", new Vector2(2.45f, 2.45f), new Vector2(0.5f, 0.5f));
        screen.BackButton.OnClick.Add(() => screen.Close(allowMovement: true));
        ScreenKit.Text(root, "Hint", new Vector2(0f, -2.45f), 0.18f, $"Open the lid, then clean ({InputPlayer.KeyPrompt(InputConsts.Action.MenuConfirm)})");
        screen.VentOpenSound = SynthClips.Tone("VentLidOpen", 180f, 420f, 0.2f, 0.4f);
        screen.ImpostorDiscoveredSound = SynthClips.Tone("VentImpostorFound", 600f, 200f, 0.5f, 0.5f);
        screen.CleanedSound = SynthClips.Hiss("VentDirtCleaned", 0.15f, 0.3f);
        return root;
    }

    /// <summary>The dirt count sits after the task's vent ids, at the step count.</summary>
    public override string? CheckTask(PlayerTask? task) =>
        task is NormalPlayerTask normal && normal.MaxStep >= 0 && normal.Data.Length > normal.MaxStep
            ? null
            : "the task holds no dirt count after its vents";

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        VentLidClosed?.SetActive(true);
        VentLidOpened?.SetActive(false);
        VentOpen = false;
        // The entry just past the vent ids: with MaxStep 3 it is Data[3], so Data needs at least
        // four entries. CheckTask tests for that, and this line relies on it.
        NumberOfDirts = MyNormTask!.Data[MyNormTask.MaxStep];
        NumberOfDirtsCleanedUp = 0;
        // Null without a ship or without a ventilation system, in which case FixedUpdate skips the
        // impostor check.
        VentSystem = ShipStatus.Instance?.Systems?.GetValueOrDefault(SystemTypes.Ventilation) as VentilationSystem;
        for (var i = 0; i < NumberOfDirts; i++)
        {
            SpawnDirt();
        }

        foreach (var web in SpiderWebs)
        {
            web.SetActive(false);
        }

        // With the webs all off first, at most two come back; Min keeps the request within a
        // shorter list.
        foreach (var web in SpiderWebs.RandomSet(Math.Min(2, SpiderWebs.Count)))
        {
            web.SetActive(true);
        }

        if (!LocalPlayerDead())
        {
            VentilationSystem.Update(VentilationSystem.Operation.StartCleaning, VentId);
            _cleaning = true;
        }

        SelectorObject?.GameObject.SetActive(false);
        if (SelectorHand != null)
        {
            SelectorHand.Color = ScreenKit.LocalPlayerColors().Body;
        }

        SetupInput(disableCursor: false);
    }

    /// <summary>Flips the lid open, once.</summary>
    public void OpenVent()
    {
        if (!VentOpen && AmClosing == CloseState.None && VentLidClosed is { ActiveSelf: true })
        {
            StartCoroutine(CoOpenVent());
        }
    }

    /// <summary>Cleans one patch; ignored while the lid is shut.</summary>
    public void CleanUp(VentDirt dirt)
    {
        if (!VentOpen || !dirt.Dirty)
        {
            return;
        }

        TaskSounds.Play(CleanedSound!, 1f, UniformRandom.Range(0.8f, 1.2f));
        // The sound has played by this point, so a tap on an already finished task is heard but
        // cleans and counts nothing.
        if (MyNormTask is { IsComplete: true })
        {
            return;
        }

        StartCoroutine(dirt.CoDisappear());
        NumberOfDirtsCleanedUp++;
        // With four patches the first three calls stop here, and the fourth goes on to finish the
        // task.
        if (NumberOfDirtsCleanedUp < NumberOfDirts)
        {
            return;
        }

        MyNormTask?.NextStep();
        StartCoroutine(CoStartClose(0.75f));
        // Sweeps up patches that are still dirty when the count is reached, so they do not stay on
        // the grate while the screen waits to close.
        foreach (var other in DirtPool!.ActiveChildren)
        {
            if (other is VentDirt { Dirty: true } left)
            {
                StartCoroutine(left.CoDisappear());
            }
        }
    }

    public override void Close()
    {
        // Only a screen that marked the vent takes the mark off, once: a ghost never marked it, and a player who
        // died with the screen open still must.
        if (AmClosing != CloseState.Closing && _cleaning)
        {
            _cleaning = false;
            VentilationSystem.Update(VentilationSystem.Operation.StopCleaning, VentId);
        }

        base.Close();
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (AmOpening || AmClosing != CloseState.None || LocalPlayerDead())
        {
            return;
        }

        // This does not wait for the lid: an impostor is found once the screen's opening is over,
        // even with the vent still shut.
        if (VentSystem != null && VentSystem.IsImpostorInsideVent(VentId))
        {
            TaskSounds.Play(ImpostorDiscoveredSound!, 0.8f);
            // The boot goes out before Close, whose StopCleaning ends the cleaning of this vent.
            // NextStep is not called, so the task keeps its step.
            VentilationSystem.Update(VentilationSystem.Operation.BootImpostors, VentId);
            Close();
        }
    }

    protected override void Update()
    {
        base.Update();
        if (AmOpening || AmClosing != CloseState.None)
        {
            return;
        }

        // The hand is hidden on each frame of this path, so it vanishes as soon as the player
        // leaves the gamepad.
        if (!ActiveInputManager.UsesGamepadPath)
        {
            SelectorObject?.GameObject.SetActive(false);
            KeyboardPath();
            return;
        }

        if (!VentOpen)
        {
            // A held button is enough to open the lid, while cleaning, further down, waits for a
            // release.
            if (InputPlayer.GetButton(InputConsts.Action.MenuConfirm))
            {
                OpenVent();
            }

            return;
        }

        if (SelectorObject == null)
        {
            return;
        }

        SelectorObject.GameObject.SetActive(true);
        var cursor = VirtualCursor.CurrentPosition;
        // Set in world space and read back as a local position below, because Nearest compares it
        // with the patches' local positions. The two match only while the pool stays at the root's
        // origin, where Build puts it.
        SelectorObject.Position = new Vector3(cursor, SelectorObject.Position.Z);
        if (InputPlayer.GetButtonUp(InputConsts.Action.MenuConfirm) && Nearest(new Vector2(SelectorObject.LocalPosition.X, SelectorObject.LocalPosition.Y)) is { } dirt)
        {
            CleanUp(dirt);
        }
    }

    /// <summary>The patch still dirty nearest <paramref name="local"/> within reach; the earlier one wins a tie.</summary>
    public VentDirt? Nearest(Vector2 local)
    {
        VentDirt? best = null;
        var bestSquared = ReachSquared;
        foreach (var item in DirtPool!.ActiveChildren)
        {
            if (item is not VentDirt { Dirty: true } dirt)
            {
                continue;
            }

            var p = dirt.Transform.LocalPosition;
            var squared = Vector2.DistanceSquared(new Vector2(p.X, p.Y), local);
            // The second test admits a patch at exactly the limit, about 1.41 units away, while
            // nothing is chosen. For squared distances 2, 1 and 1 the first is taken, the second
            // replaces it and the third loses, as 1 is not below 1.
            if (squared < bestSquared || (best == null && squared <= bestSquared))
            {
                best = dirt;
                bestSquared = squared;
            }
        }

        return best;
    }

    /// <summary>
    /// Also false when there is no local player or it has no data, so such a screen acts as a
    /// living player's.
    /// </summary>
    private static bool LocalPlayerDead() => PlayerControl.LocalPlayer?.Data is { IsDead: true };

    private static Shape[] WebShapes(Vector2 corner)
    {
        // Needs a corner away from the origin, since a zero vector has no direction to normalise.
        var toCentre = Vector2.Normalize(-corner);
        var web = new List<Shape>();
        var color = new Color(0.85f, 0.85f, 0.9f, 0.55f);
        for (var i = -2; i <= 2; i++)
        {
            // Five spokes, turned from the line to the centre by -40 to 40 in steps of 20, so the
            // web spreads inward over the vent.
            var d = toCentre.Rotate(i * 20f) * 0.7f;
            web.Add(Shape.Line(Vector2.Zero, d, color, 0.02f));
        }

        for (var r = 1; r <= 3; r++)
        {
            // Three rows of threads at 0.22, 0.44 and 0.66, just inside the spokes' 0.7. The
            // angles repeat those of the spokes, so the five points lie on them; four lines join
            // each row, which makes 12 threads besides the 5 spokes.
            var points = Enumerable.Range(-2, 5).Select(i => toCentre.Rotate(i * 20f) * (0.22f * r)).ToArray();
            for (var i = 0; i < points.Length - 1; i++)
            {
                web.Add(Shape.Line(points[i], points[i + 1], color, 0.02f));
            }
        }

        return [.. web];
    }

    private static Shape[] LidShapes()
    {
        var lid = new List<Shape>
        {
            Shape.Rectangle(Vector2.Zero, new Vector2(3.5f, 3.5f), ScreenKit.Steel),
        };
        for (var i = 0; i < 6; i++)
        {
            var y = -1.25f + (i * 0.5f);
            lid.Add(Shape.Rectangle(new Vector2(0f, y), new Vector2(2.8f, 0.16f), ScreenKit.DarkSteel));
        }

        lid.Add(Shape.Rectangle(Vector2.Zero, new Vector2(3.5f, 3.5f), ScreenKit.Ink, filled: false, thickness: 0.08f));
        return [.. lid];
    }

    /// <summary>
    /// One press does one thing: it opens the lid or, once that is open, cleans the first dirty
    /// patch in the pool's order. Position plays no part, so four patches take at least five
    /// presses.
    /// </summary>
    private void KeyboardPath()
    {
        if (!InputPlayer.GetButtonDown(InputConsts.Action.MenuConfirm))
        {
            return;
        }

        if (!VentOpen)
        {
            OpenVent();
            return;
        }

        foreach (var item in DirtPool!.ActiveChildren)
        {
            if (item is VentDirt { Dirty: true } dirt)
            {
                CleanUp(dirt);
                return;
            }
        }
    }

    private void SpawnDirt()
    {
        var dirt = DirtPool!.Get<VentDirt>()!;
        dirt.Transform.LocalPosition = new Vector3(XSpan.Next(), YSpan.Next(), -0.5f);
        dirt.Transform.LocalRotation = UniformRandom.Range(0, 360);
        // Each handler holds its own patch and goes through CleanUp, so a tap while the lid is
        // shut does nothing.
        dirt.Button?.OnClick.Add(() => CleanUp(dirt));
    }

    private IEnumerator CoOpenVent()
    {
        TaskSounds.Play(VentOpenSound!);
        var closed = VentLidClosed!.Transform;
        // The closed lid travels to the open lid's height, 2.15 as built, so the swap at the end
        // happens in place; without an open lid it stays at 0.
        var openY = VentLidOpened?.Transform.LocalPosition.Y ?? 0f;
        yield return Effects.Lerp(LidFlipSeconds, t =>
        {
            // The height scale goes from 1 to -0.5: at t 0.5 it is 0.25, at two thirds it passes
            // 0, and from there the negative value mirrors the lid, as if it had turned over.
            closed.LocalScale = new Vector3(1f, 1f + ((-0.5f - 1f) * t), 1f);
            closed.LocalPosition = new Vector3(0f, openY * t, -3f);
        });
        VentLidClosed.SetActive(false);
        VentLidOpened?.SetActive(true);
        // Set only after the flip, so taps made during those 0.2 seconds clean nothing.
        VentOpen = true;
    }
}
