/*
 * Plays a simulated file transfer and advances the task when it is over. Begin sets the labels by
 * task step; Click then starts Transition, which swaps the button for the status group and
 * launches four coroutines that share _count, _timer and _running. DoText drives the first two,
 * DoPercent turns them into a percentage and clears _running at 100%, and PulseText and DoRun loop
 * until they see that. DoRun alone calls NextStep and closes the screen.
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
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Transfers;

/// <summary>
/// The transfer screen of the upload task: a download at the task's first step, an upload after. One press
/// starts a simulated transfer with a running figure, a bar, a percentage and a jumping estimate; the task
/// advances only once the figure has finished the lap in progress. Closing early keeps the task's step. The
/// gamepad's confirm (Space) presses the button.
/// </summary>
public sealed class UploadDataGame : Minigame
{
    public const float ConstantTime = 3f;
    public const int RandomChunks = 5;
    public const int MaxEstimate = 604800;

    private static readonly Color OutlineGray = new(0.3f, 0.3f, 0.3f, 1f);

    private int _count;
    private float _timer;
    /// <summary>
    /// True from construction, even before the button is pressed; it turns false once, when
    /// DoPercent reaches 100%, and nothing sets it back.
    /// </summary>
    private bool _running = true;

    public SpriteAnimationPlayer? LeftFolder { get; set; }

    public SpriteAnimationPlayer? RightFolder { get; set; }

    public ShapeRenderer? Runner { get; set; }

    public HorizontalGauge? Gauge { get; set; }

    public TextRenderer? PercentText { get; set; }

    public TextRenderer? EstimatedText { get; set; }

    public TextRenderer? SourceText { get; set; }

    public TextRenderer? TargetText { get; set; }

    public TextRenderer? Title { get; set; }

    public PassiveButton? Button { get; set; }

    public GameObject? Status { get; set; }

    public GameObject? Tower { get; set; }

    /// <summary>The estimates shown so far, in seconds, for tests and the log of a run.</summary>
    public List<int> Estimates { get; } = [];

    public bool Running => _running;

    /// <summary>The laps the runner has finished.</summary>
    public int Laps { get; private set; }

    public static GameObject Build(string name)
    {
        var root = new GameObject(name);
        var screen = root.AddComponent<UploadDataGame>();
        MinigameArt.Panel(root, new Vector2(8f, 5.4f));
        screen.Title = ScreenKit.Text(root, "Title", new Vector2(0f, 2.35f), 0.4f, "Upload");
        screen.LeftFolder = TransferArt.FolderIcon(root, "LeftFolder", new Vector2(-2.1f, 0.5f));
        screen.RightFolder = TransferArt.FolderIcon(root, "RightFolder", new Vector2(2.1f, 0.5f));
        screen.SourceText = ScreenKit.Text(root, "SourceText", new Vector2(-2.1f, -0.4f), 0.25f);
        screen.TargetText = ScreenKit.Text(root, "TargetText", new Vector2(2.1f, -0.4f), 0.25f);
        screen.Runner = TransferArt.Runner(root, "Runner", new Vector2(-1.25f, 0.55f), ScreenKit.RunnerColors);
        var tower = ScreenKit.Shapes(root, "Tower", new Vector2(3.2f, 1.4f),
            Shape.Polygon([new Vector2(-0.25f, -0.6f), new Vector2(0.25f, -0.6f), new Vector2(0f, 0.5f)], ScreenKit.Steel),
            Shape.Circle(new Vector2(0f, 0.55f), 0.1f, new Color(1f, 0.3f, 0.3f)));
        screen.Tower = tower.GameObject;
        screen.Button = ScreenKit.Button(root, "Button", $"Start ({InputPlayer.KeyPrompt(InputConsts.Action.MenuConfirm)})", new Vector2(0f, -1.6f), new Vector2(3f, 0.8f));
        screen.Button.OnClick.Add(screen.Click);
        var status = ScreenKit.Child(root, "Status", new Vector2(0f, -1.5f));
        screen.Status = status;
        screen.Gauge = ScreenKit.HorizontalGauge(status, "Gauge", Vector2.Zero, new Vector2(5f, 0.35f), new Color(0.3f, 0.85f, 0.35f));
        screen.Gauge.Value = 0f;
        screen.PercentText = ScreenKit.Text(status, "PercentText", new Vector2(0f, 0.15f), 0.28f, "0%");
        screen.EstimatedText = ScreenKit.Text(status, "EstimatedText", new Vector2(0f, -0.45f), 0.25f);
        status.SetActive(false);
        return root;
    }

    /// <summary>The estimate's text for <paramref name="v"/> seconds, in the largest unit it reaches.</summary>
    public static string EstimateText(int v)
    {
        // Each unit is the total in that unit less what the larger ones hold. For 93784 that is 1
        // day, 26 - 24 = 2 hours, 1563 - 1560 = 3 minutes and 4 seconds.
        var days = v / 86400;
        var hours = (v / 3600) - (days * 24);
        var minutes = (v / 60) - ((v / 3600) * 60);
        var seconds = v % 60;
        if (v >= 86400)
        {
            return ScreenKit.Tr(StringNames.DownloadTestEstTimeDHMS, days, hours, minutes, seconds);
        }

        if (hours >= 1)
        {
            return ScreenKit.Tr(StringNames.DownloadTestEstTimeHMS, hours, minutes, seconds);
        }

        return minutes >= 1 ? ScreenKit.Tr(StringNames.DownloadTestEstTimeMS, minutes, seconds) : ScreenKit.Tr(StringNames.DownloadTestEstTimeS, seconds);
    }

    public override void Begin(PlayerTask? task)
    {
        TransferArt.PaintRunner(Runner!, ScreenKit.LocalPlayerColors());
        base.Begin(task);
        // No task counts as step 0 and shows the download with an empty source. The upload branch
        // sets neither title nor tower and relies on Build having left them as "Upload" and
        // visible.
        if ((task?.TaskStep ?? 0) == 0)
        {
            Title!.Text = ScreenKit.Tr(StringNames.Download);
            Tower!.SetActive(false);
            SourceText!.Text = task == null ? "" : TranslationController.Instance.GetString(task.StartAt);
            TargetText!.Text = ScreenKit.Tr(StringNames.MyTablet);
        }
        else
        {
            SourceText!.Text = ScreenKit.Tr(StringNames.MyTablet);
            TargetText!.Text = ScreenKit.Tr(StringNames.Headquarters);
        }

        // Registered under the object's name. Close and OnDisable both release it by that name, so
        // the menu goes even when the screen is disabled without being closed.
        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, null, Button, Button == null ? [] : [Button]);
    }

    public override void Close()
    {
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.Close();
    }

    public void Click()
    {
        // Transition deactivates the button, so the inactive test is what stops a second press
        // from starting a second set of coroutines.
        if (Button == null || !Button.GameObject.ActiveSelf || AmClosing != CloseState.None)
        {
            return;
        }

        StartCoroutine(Transition());
    }

    public IEnumerator Transition()
    {
        Button!.GameObject.SetActive(false);
        Status!.SetActive(true);
        var gauge = Gauge!.Transform;
        var target = gauge.LocalScale.X;
        for (var t = 0f; t < 0.15f; t += Time.DeltaTime)
        {
            gauge.LocalScale = new Vector3(t / 0.15f * target, 1f, 1f);
            yield return null;
        }

        // The loop ends at the first t past its limit without drawing it, so the full width is set
        // here.
        gauge.LocalScale = new Vector3(target, 1f, 1f);
        StartCoroutine(PulseText());
        StartCoroutine(DoRun());
        StartCoroutine(DoText());
        StartCoroutine(DoPercent());
    }

    public IEnumerator DoPercent()
    {
        while (_running)
        {
            // Chunks give 70% and the final countdown 30%. Three of five chunks with the timer at
            // 0 make 42%; each chunk adds 14 points at a jump, and from 70% the bar runs smoothly
            // over ConstantTime.
            var p = (_timer / ConstantTime * 0.3f) + (_count / (float)RandomChunks * 0.7f);
            if (p >= 1f)
            {
                _running = false;
            }

            p = Math.Clamp(p, 0f, 1f);
            Gauge!.Value = p;
            PercentText!.Text = $"{(int)MathF.Round(p * 100f, MidpointRounding.ToEven)}%";
            yield return null;
        }
    }

    public IEnumerator DoText()
    {
        _count = 0;
        var m = MaxEstimate;
        while (_count < RandomChunks)
        {
            // The ceiling m falls to a quarter each round: 604800, 151200, 37800, 9450, 2362. The
            // first estimate is drawn between 100800 and 604800, the last between 393 and 2362, so
            // the figures jump about yet tend to shrink.
            var v = IntRange.Next(m / 6, m);
            Estimates.Add(v);
            EstimatedText!.Text = EstimateText(v);
            m /= 4;
            yield return Effects.Wait(FloatRange.Next(0.6f, 1.2f));
            _count++;
        }

        // The loop counter is the field itself, so DoPercent sees it move; it stays at or above
        // ConstantTime afterwards, which is what brings the sum to 100%.
        for (_timer = 0f; _timer < ConstantTime; _timer += Time.DeltaTime)
        {
            // Rounding shows 3 at first, 2 from half a second in, 1 after 1.5 seconds and 0 from
            // 2.5.
            EstimatedText!.Text = ScreenKit.Tr(StringNames.DownloadTestEstTimeS, (int)MathF.Round(ConstantTime - _timer, MidpointRounding.ToEven));
            yield return null;
        }
    }

    public IEnumerator DoRun()
    {
        var runner = Runner!.Transform;
        while (_running)
        {
            LeftFolder!.Play(TransferArt.FolderOpen);
            // This leg covers 1.8125 units in 1.125 seconds, about 1.6 a second, and the next
            // 0.6875 in 1.375, or 0.5 a second, so the figure slows near the right folder. Both
            // share the point 0.5625, which must change in both calls or the figure jumps.
            yield return Run(runner, -1.25f, 0.5625f, 1.125f);
            LeftFolder.Play(TransferArt.FolderClose);
            RightFolder!.Play(TransferArt.FolderOpen);
            yield return Run(runner, 0.5625f, 1.25f, 1.375f);
            RightFolder.Play(TransferArt.FolderClose);
            yield return RightFolder.WaitForEnd();
            Laps++;
        }

        // DoText has made its last write by now, because 100% needs its countdown to have run out,
        // so this text stays.
        EstimatedText!.Text = ScreenKit.Tr(StringNames.DownloadComplete);
        MyNormTask?.NextStep();
        yield return CoStartClose(0.75f);
    }

    public IEnumerator PulseText()
    {
        var black = Color.Black;
        while (_running)
        {
            // Testing _running inside the fades too stops the pulse within a frame of the end, not
            // after a full cycle of 0.8 seconds.
            for (var t = 0f; t < 0.4f && _running; t += Time.DeltaTime)
            {
                SetOutline(Color.Lerp(black, OutlineGray, t / 0.4f));
                yield return null;
            }

            for (var t = 0f; t < 0.4f && _running; t += Time.DeltaTime)
            {
                SetOutline(Color.Lerp(OutlineGray, black, t / 0.4f));
                yield return null;
            }
        }

        SetOutline(black);
    }

    protected override void OnDisable()
    {
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.OnDisable();
    }

    private static IEnumerator Run(Transform runner, float from, float to, float duration)
    {
        for (var t = 0f; t < duration; t += Time.DeltaTime)
        {
            var p = runner.LocalPosition;
            runner.LocalPosition = new Vector3(from + ((to - from) * (t / duration)), p.Y, p.Z);
            yield return null;
        }

        var end = runner.LocalPosition;
        runner.LocalPosition = new Vector3(to, end.Y, end.Z);
    }

    /// <summary>The texts have no outline of their own here; their colour carries the pulse instead.</summary>
    private void SetOutline(Color outline)
    {
        // Only the red channel is read: 0 gives white, OutlineGray's 0.3 gives the full grey of
        // 0.75, and 0.15 gives 0.875, halfway.
        var tint = Color.Lerp(Color.White, new Color(0.75f, 0.75f, 0.75f), outline.R / OutlineGray.R);
        PercentText!.Color = tint;
        EstimatedText!.Color = tint;
    }
}
