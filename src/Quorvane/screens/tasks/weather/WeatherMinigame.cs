/*
 * Builds and runs a timed download screen. Build lays out the panel, gauges and buttons, Begin
 * opens the overlay menu for controller input, and the start button leads through StartStopFill to
 * the coroutine CoDoAnimation. That coroutine writes GaugeValues frame by frame and calls Draw,
 * which turns the values into bars. The task step is advanced only when the countdown has run out,
 * just before the delayed close. Build has to run before Begin, since Begin draws the gauges that
 * Build added.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Core.Localisation;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Weather;

/// <summary>
/// The weather data download: one start button, then a countdown of <see cref="Duration"/> seconds while three
/// gauges fill, the first five times and the second three times as fast as the third. Closing early loses it.
/// </summary>
public sealed class WeatherMinigame : Minigame
{
    /// <summary>
    /// Length of a full bar in the panel's units; the dark backing is 0.1 wider, so it shows as a
    /// rim of 0.05 at both ends.
    /// </summary>
    private const float GaugeWidth = 4.6f;

    /// <summary>
    /// Seconds of the countdown. With zero or less the loop in CoDoAnimation is skipped, so nothing
    /// is divided by it and the gauges go straight to full.
    /// </summary>
    public float Duration { get; set; } = 5f;

    public PassiveButton? StartButton { get; private set; }

    public PassiveButton? BackButton { get; private set; }

    public TextRenderer? EtaText { get; private set; }

    /// <summary>
    /// Filled by Build in the order of GaugeValues; Draw pairs the two by index, so there must not
    /// be more gauges than values.
    /// </summary>
    public List<ShapeRenderer> Gauges { get; } = [];

    /// <summary>The values the three gauges show, 0..1.</summary>
    public float[] GaugeValues { get; } = new float[3];

    public AudioClip StartSound { get; } = ScreenTones.Tone("WeatherStart", 400f, 900f, 1.2f, 0.15f);

    public static GameObject Build()
    {
        var root = new GameObject("WeatherMinigame");
        var game = root.AddComponent<WeatherMinigame>();
        MinigameArt.Panel(root, new Vector2(ScreenFrame.HalfWidth * 1.4f, ScreenFrame.HalfHeight * 1.6f));
        for (var i = 0; i < 3; i++)
        {
            var y = 1.3f - (i * 0.7f);
            ScreenKit.Shapes(root, "GaugeBack" + i, new Vector3(0f, y, 0.3f),
                Shape.Rectangle(Vector2.Zero, new Vector2(GaugeWidth + 0.1f, 0.4f), new Color(0.06f, 0.08f, 0.1f)));
            // The renderer sits at the bar's left end, x = -2.3, and starts without shapes; Draw
            // adds the bar from there to the right.
            game.Gauges.Add(ScreenKit.Shapes(root, "Gauge" + i, new Vector3(-GaugeWidth / 2f, y, 0.2f)));
        }

        game.StartButton = ScreenKit.Button(root, "StartButton", $"Start ({InputPlayer.KeyPrompt(InputConsts.Action.MenuConfirm)})", new Vector2(0f, -1.3f), new Vector2(2.6f, 0.8f));
        game.StartButton.OnClick.Add(game.StartStopFill);
        game.EtaText = ScreenKit.Text(root, "EtaText", new Vector3(0f, -1.15f, -0.1f), "", 0.4f);
        game.EtaText.GameObject.SetActive(false);
        var corner = new Vector2((ScreenFrame.HalfWidth * 0.7f) - 0.45f, (ScreenFrame.HalfHeight * 0.8f) - 0.45f);
        game.BackButton = ScreenKit.Button(root, "BackButton", "X", corner, new Vector2(0.6f, 0.6f));
        game.BackButton.OnClick.Add(() => game.Close(allowMovement: true));
        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        SetupInput(disableCursor: true);
        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, BackButton, StartButton, StartButton == null ? [] : [StartButton]);
        Draw();
    }

    /// <summary>The start button's action: starts the download once.</summary>
    public void StartStopFill()
    {
        // Disabling the button is the lock against a second countdown: the button stays visible
        // for the 0.15 seconds it shrinks and could be pressed again.
        if (StartButton == null || !StartButton.Enabled)
        {
            return;
        }

        StartButton.Enabled = false;
        StartCoroutine(CoDoAnimation());
    }

    public IEnumerator CoDoAnimation()
    {
        PlaySound(StartSound);
        yield return Effects.ScaleIn(StartButton!.Transform, 1f, 0f, 0.15f);
        EtaText!.GameObject.SetActive(true);
        yield return Effects.ScaleIn(EtaText.Transform, 0f, 1f, 0.15f);
        var translation = TranslationController.Instance;
        // With a Duration of 5 and t = 1 the gauges stand at 1, 0.6 and 0.2 and the text counts 4
        // seconds. Rounding up keeps the count at 1 or more until the loop ends.
        for (var t = 0f; t < Duration; t += Time.DeltaTime)
        {
            EtaText.Text = translation.GetString(StringNames.WeatherEta, (int)MathF.Ceiling(Duration - t));
            GaugeValues[0] = Math.Min(1f, 5f * t / Duration);
            GaugeValues[1] = Math.Min(1f, 3f * t / Duration);
            GaugeValues[2] = t / Duration;
            Draw();
            yield return null;
        }

        // The last pass of the loop still has t below Duration, so the third gauge would stop just
        // short of full without this.
        GaugeValues[0] = GaugeValues[1] = GaugeValues[2] = 1f;
        Draw();
        EtaText.Text = translation.GetString(StringNames.WeatherComplete);
        // The step counts before the closing delay starts, while the completed text is still on
        // show.
        MyNormTask?.NextStep();
        yield return CoStartClose(0.75f);
    }

    public override void Close()
    {
        if (SoundManager.InstanceExists)
        {
            SoundManager.Instance.StopSound(StartSound);
        }

        // The menu is closed under the name Begin opened it with, so the object must keep its name
        // while the screen is open.
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.Close();
    }

    protected override void OnDisable()
    {
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.OnDisable();
    }

    /// <summary>
    /// Rebuilds the bars from GaugeValues. A shape is placed by its centre, so moving it by half
    /// its width keeps the left end fixed: a value of 0.5 gives a width of 2.3 centred at 1.15. A
    /// value of 0 leaves the gauge empty.
    /// </summary>
    private void Draw()
    {
        for (var i = 0; i < Gauges.Count; i++)
        {
            var gauge = Gauges[i];
            gauge.Shapes.Clear();
            var width = Math.Clamp(GaugeValues[i], 0f, 1f) * GaugeWidth;
            if (width > 0f)
            {
                gauge.Shapes.Add(Shape.Rectangle(new Vector2(width / 2f, 0f), new Vector2(width, 0.3f), new Color(0.35f, 0.75f, 0.95f)));
            }
        }
    }
}
