/*
 * Turns one button press into a timed progress animation and then one completed task step. Build
 * wires the start button to StartStopFill, which starts CoDoAnimation; that coroutine waits for
 * Transition to swap the button for the gauge, fills the gauge, calls NextStep and closes the
 * screen. DoText runs beside it, writing file names until CoDoAnimation clears _running. Begin
 * opens an overlay menu under the object's name, and both Close and OnDisable close it by that
 * name.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Drawing.Animation;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Hud;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Processing;

/// <summary>
/// One press starts processing; the bar fills for <see cref="Duration"/> seconds while file names flicker past
/// and a landscape strip scrolls, then the step is done. Closing early loses the progress. The gamepad's
/// confirm (Space on the keyboard) presses the start button.
/// </summary>
public sealed class ProcessDataMinigame : Minigame
{
    public static readonly string[] DocTopics =
    [
        "important", "quorvanis", "lifeform", "danger", "mining", "rocks", "minerals", "dirt", "soil", "life",
        "specimen", "lookatthis", "wut", "happy_birthday", "1internet", "cake", "pineapple",
    ];

    public static readonly string[] DocTypes = ["data", "srsbiz", "finances", "report", "growth", "results", "investigation"];

    public static readonly string[] DocExtensions =
    [
        ".png", ".tiff", ".txt", ".csv", ".doc", ".file", ".data", ".jpg", ".raw", ".xsl", ".dot", ".dat", ".doof", ".vizo", ".space",
    ];

    /// <summary>
    /// Keeps DoText looping. It is true from construction, before any press, and turns false when
    /// the fill ends, so it does not tell whether processing has begun.
    /// </summary>
    private bool _running = true;

    /// <summary>
    /// Counted from the end of the 0.15 second transition. Zero or less skips the fill loop, and
    /// the step completes straight after the transition.
    /// </summary>
    public float Duration { get; set; } = 5f;

    /// <summary>
    /// Scroll positions for an empty and a full gauge; with the default range, half-way through
    /// passes 25 to SetParallax.
    /// </summary>
    public FloatRange SceneRange { get; set; } = new(0f, 50f);

    public ParallaxController? Scenery { get; set; }

    public PassiveButton? StartButton { get; set; }

    public TextRenderer? EstimatedText { get; set; }

    public TextRenderer? PercentText { get; set; }

    public SpriteAnimationPlayer? LeftFolder { get; set; }

    public SpriteAnimationPlayer? RightFolder { get; set; }

    public GameObject? Status { get; set; }

    public ShapeRenderer? Runner { get; set; }

    public HorizontalGauge? Gauge { get; set; }

    /// <summary>How many file names have been shown since processing began.</summary>
    public int NamesShown { get; private set; }

    public bool Running => _running;

    public static GameObject Build(string name)
    {
        var root = new GameObject(name);
        var screen = root.AddComponent<ProcessDataMinigame>();
        MinigameArt.Panel(root, new Vector2(8f, 5.4f));
        screen.Scenery = Strip(root);
        screen.LeftFolder = TransferArt.FolderIcon(root, "LeftFolder", new Vector2(-2.6f, -0.2f));
        screen.RightFolder = TransferArt.FolderIcon(root, "RightFolder", new Vector2(2.6f, -0.2f));
        screen.Runner = TransferArt.Runner(root, "Runner", new Vector2(0f, -0.25f), ScreenKit.RunnerColors);
        screen.StartButton = ScreenKit.Button(root, "StartButton", $"Process ({InputPlayer.KeyPrompt(InputConsts.Action.MenuConfirm)})", new Vector2(0f, -1.6f), new Vector2(3f, 0.8f));
        screen.StartButton.OnClick.Add(screen.StartStopFill);
        var status = ScreenKit.Child(root, "Status", new Vector2(0f, -1.5f));
        screen.Status = status;
        screen.Gauge = ScreenKit.HorizontalGauge(status, "Gauge", new Vector2(0f, 0f), new Vector2(5f, 0.35f), new Color(0.3f, 0.85f, 0.35f));
        screen.Gauge.Value = 0f;
        screen.PercentText = ScreenKit.Text(status, "PercentText", new Vector2(0f, 0.15f), 0.28f, "0%");
        screen.EstimatedText = ScreenKit.Text(status, "EstimatedText", new Vector2(0f, -0.45f), 0.25f);
        // The gauge and both texts hang under Status, which lies over the start button's place, so
        // they stay hidden until Transition shrinks the button away.
        status.SetActive(false);
        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        TransferArt.PaintRunner(Runner!, ScreenKit.LocalPlayerColors());
        // The object's name is the key of this menu. Renaming the object while the screen is open
        // would make Close and OnDisable ask for a different menu.
        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, null, StartButton, StartButton == null ? [] : [StartButton]);
    }

    public override void Close()
    {
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.Close();
    }

    /// <summary>
    /// Starts the fill but does not stop it, despite the name. Disabling the button is what makes
    /// the press count once: a second call finds Enabled false and returns, so no second coroutine
    /// can complete another step.
    /// </summary>
    public void StartStopFill()
    {
        if (StartButton == null || !StartButton.Enabled || AmClosing != CloseState.None)
        {
            return;
        }

        StartButton.Enabled = false;
        StartCoroutine(CoDoAnimation());
    }

    public IEnumerator CoDoAnimation()
    {
        LeftFolder!.Play(TransferArt.FolderOpen);
        // Not waited for, so names already flicker during the transition and go on through the
        // whole fill.
        StartCoroutine(DoText());
        yield return Transition();
        // t stays below Duration, so p runs from 0 to just under 1. With 5 seconds, t = 1.25 gives
        // p = 0.25: a quarter-full gauge, "25%" and scenery at 12.5.
        for (var t = 0f; t < Duration; t += Time.DeltaTime)
        {
            var p = t / Duration;
            Gauge!.Value = p;
            PercentText!.Text = $"{(int)MathF.Round(p * 100f)}%";
            Scenery?.SetParallax(SceneRange.Lerp(p));
            // The absolute sine makes a hop of 0.06 units about every 0.26 seconds (pi / 12). The
            // base of -0.25 repeats the height given to the runner in Build, so change both
            // together.
            Runner!.Transform.LocalPosition = Runner.Transform.LocalPosition with { Y = -0.25f + (0.06f * MathF.Abs(MathF.Sin(t * 12f))) };
            yield return null;
        }

        // Cleared before the final text is written, so a DoText that is still waiting wakes, sees
        // false and ends without overwriting that text.
        _running = false;
        // The loop ends without showing p = 1, so the full state is set by hand.
        Gauge!.Value = 1f;
        PercentText!.Text = "100%";
        EstimatedText!.Text = ScreenKit.Tr(StringNames.WeatherComplete);
        RightFolder!.Play(TransferArt.FolderClose);
        // The step is granted only here, after the fill. Without a normal task the animation still
        // plays and the screen still closes.
        MyNormTask?.NextStep();
        yield return CoStartClose(0.75f);
    }

    protected override void OnDisable()
    {
        // Covers an object that is disabled without Close; after a Close the same menu name may be
        // closed a second time.
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.OnDisable();
    }

    private static ParallaxController Strip(GameObject root)
    {
        var strip = ScreenKit.Child(root, "Scenery", new Vector2(0f, 1.4f));
        var mask = strip.AddComponent<MaskRenderer>();
        // The window spans x -3.7 to 3.7 and y -1 to 1, the same 7.4 by 2 area as the sky behind
        // it.
        mask.Area = new Rect(-3.7f, -1f, 7.4f, 2f);
        ScreenKit.Shapes(strip, "Sky", Vector2.Zero, Shape.Rectangle(Vector2.Zero, new Vector2(7.4f, 2f), new Color(0.1f, 0.12f, 0.3f)))
            .Transform.LocalPosition = new Vector3(0f, 0f, 0.05f);
        var controller = strip.AddComponent<ParallaxController>();

        // Depths are tiny so the layers stay in front of the panel; the scale turns them into distinct speeds.
        controller.Scale = 100f;
        Layer(strip, "Far", 0.03f, -0.2f, 1.6f, new Color(0.25f, 0.2f, 0.45f), 7);
        Layer(strip, "Middle", 0.01f, -0.5f, 1.1f, new Color(0.45f, 0.3f, 0.35f), 11);
        Layer(strip, "Near", 0f, -0.8f, 0.6f, new Color(0.55f, 0.4f, 0.25f), 17);
        return controller;
    }

    private static void Layer(GameObject strip, string name, float z, float baseY, float height, Color color, int seed)
    {
        var layer = ScreenKit.Child(strip, name, Vector2.Zero, z);
        var shapes = layer.AddComponent<ShapeRenderer>();
        // A fixed seed gives a layer the same ridge on every build, and the three different seeds
        // keep the ridges from matching.
        var random = new Random(seed);
        // Peaks 2 units wide stand 1.2 apart, so they overlap without gaps. The row begins far
        // left of the window's edge at -3.7, which leaves a long stretch of ridge to scroll
        // through.
        for (var x = -58f; x < 6f; x += 1.2f)
        {
            // A peak reaches 40 to 100 % of height above baseY: for "Near" that is between -0.56
            // and -0.2.
            var peak = baseY + (height * (0.4f + (0.6f * (float)random.NextDouble())));
            shapes.Shapes.Add(Shape.Polygon([new(x - 1f, -1f), new(x + 1f, -1f), new(x + 0.1f, peak)], color));
        }

        layer.AddComponent<ParallaxChild>();
    }

    private IEnumerator Transition()
    {
        // Runs alongside the gauge's growth rather than before it; both take 0.15 seconds.
        StartCoroutine(Effects.ScaleIn(StartButton!.Transform, 1f, 0f, 0.15f));
        Status!.SetActive(true);
        var gauge = Gauge!.Transform;
        for (var t = 0f; t < 0.15f; t += Time.DeltaTime)
        {
            gauge.LocalScale = new Vector3(t / 0.15f, 1f, 1f);
            Gauge.Value = 0f;
            PercentText!.Text = "0%";
            yield return null;
        }

        // The last frame of the loop leaves the width slightly under 1, so it is set to full size
        // here.
        gauge.LocalScale = Vector3.One;
    }

    private IEnumerator DoText()
    {
        var prefix = ScreenKit.Tr(StringNames.Processing) + ": ";
        while (_running)
        {
            // Joins one random entry of each list, for example "cake_report.csv" after the
            // translated prefix.
            EstimatedText!.Text = prefix + DocTopics.Random() + "_" + DocTypes.Random() + DocExtensions.Random();
            NamesShown++;
            // Waits of 0.025 to 0.15 seconds give roughly 7 to 40 names a second, frame rate
            // permitting.
            yield return Effects.Wait(FloatRange.Next(0.025f, 0.15f));
        }
    }
}
