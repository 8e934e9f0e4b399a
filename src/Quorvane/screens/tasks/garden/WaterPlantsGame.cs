/*
 * Build makes both stages under one root, and Begin shows the one that matches the task's step. At
 * step 0 a click on the can runs PickWaterCan, which advances the task, floats a text and closes.
 * At step 1 clicks run WaterPlant, which marks a data byte, starts the growing animation and, once
 * four bytes are set, advances the task and closes. The renderers and their dryness values sit in
 * two lists that share the plant's index with the data bytes.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Garden;

/// <summary>
/// A two-step chore: step 0 fetches the watering can from wherever it stands; step 1, at another opening,
/// waters four plants. Which plants are watered lives in the task's four data bytes, so the watering can be
/// spread over several openings and watered plants come back at full colour and size.
/// </summary>
public sealed class WaterPlantsGame : Minigame
{
    /// <summary>
    /// Also the number of task data bytes in use, which CheckTask demands, so raising it needs
    /// tasks with longer data.
    /// </summary>
    public const int PlantCount = 4;
    public const string DesatProperty = "_Desat";

    private static readonly AudioClip CanGrabSound = SynthClips.Click("PlantsCanGrab", 0.06f, 0.5f);
    private static readonly AudioClip WaterPlantSound = SynthClips.Hiss("PlantsWater", 0.5f, 0.3f);
    private static readonly AudioClip[] PlantGrowSounds = [SynthClips.Tone("PlantsGrow", 300f, 600f, 0.4f, 0.3f)];
    private static readonly AudioClip[] PlantFinishedSounds = [SynthClips.Tone("PlantsFinished", 700f, 1000f, 0.15f, 0.3f)];
    /// <summary>
    /// Places where the can may stand. Begin draws one at random on each opening at step 0.
    /// </summary>
    private static readonly Vector2[] Locations = [new(-2.2f, -1.2f), new(2.2f, -1.2f), new(-1f, 0.6f), new(1.6f, 0.8f)];
    private static readonly Color LeafColor = new(0.25f, 0.75f, 0.3f);
    private static readonly Color DryColor = new(0.55f, 0.55f, 0.45f);

    private readonly Controller _c = new();
    private readonly List<ShapeRenderer> _plants = [];
    /// <summary>
    /// Current dryness by plant, from 0.8 when dry to 0 when watered. Build fills it in step with
    /// _plants, so one index serves both.
    /// </summary>
    private readonly List<float> _desat = [];

    public GameObject Stage1 { get; private set; } = null!;

    public GameObject Stage2 { get; private set; } = null!;

    public PassiveButton WaterCan { get; private set; } = null!;

    public ShapeRenderer CanSprite { get; private set; } = null!;

    public TextRenderer FloatText { get; private set; } = null!;

    public IReadOnlyList<ShapeRenderer> Plants => _plants;

    public ShapeRenderer WaterParticles { get; private set; } = null!;

    public Transform SelectorObject { get; private set; } = null!;

    public static GameObject Build()
    {
        var root = new GameObject(nameof(WaterPlantsGame));
        var screen = root.AddComponent<WaterPlantsGame>();
        MinigameArt.Panel(root, new Vector2(7f, 5.6f));
        screen.Stage1 = ScreenKit.Child(root, "Stage1", Vector2.Zero);
        ScreenKit.Shapes(screen.Stage1, "Shed", Vector2.Zero, Shape.Rectangle(Vector2.Zero, new Vector2(6.4f, 4.8f), new Color(0.45f, 0.35f, 0.25f)));
        var can = ScreenKit.Child(screen.Stage1, "WaterCan", Vector2.Zero, -0.2f);
        screen.CanSprite = can.AddComponent<ShapeRenderer>();
        screen.CanSprite.Shapes.AddRange(
        [
            Shape.Rectangle(Vector2.Zero, new Vector2(0.8f, 0.7f), new Color(0.3f, 0.55f, 0.85f)),
            Shape.Line(new Vector2(0.4f, 0.1f), new Vector2(0.85f, 0.45f), new Color(0.3f, 0.55f, 0.85f), 0.12f),
            Shape.Rectangle(new Vector2(-0.1f, 0.45f), new Vector2(0.5f, 0.08f), ScreenKit.DarkSteel),
        ]);
        screen.WaterCan = TaskScreenArt.Clickable(can, new Vector2(1.2f, 1f), screen.PickWaterCan);
        screen.FloatText = ScreenKit.Text(screen.Stage1, "FloatText", Vector2.Zero, 0.3f);
        screen.FloatText.Visible = false;
        screen.Stage2 = ScreenKit.Child(root, "Stage2", Vector2.Zero);
        ScreenKit.Shapes(screen.Stage2, "Bed", new Vector2(0f, -1.2f), Shape.Rectangle(Vector2.Zero, new Vector2(6.2f, 0.9f), new Color(0.4f, 0.28f, 0.18f)));
        for (var i = 0; i < PlantCount; i++)
        {
            // The click handler captures this copy. The loop variable itself is shared by the
            // closures, so after the loop each handler would see 4, which is no plant.
            var index = i;
            // Puts the plants at x -2.25, -0.75, 0.75 and 2.25, evenly about the centre.
            var plant = ScreenKit.Child(screen.Stage2, "Plant" + i, new Vector2(-2.25f + (1.5f * i), -0.8f), -0.2f);
            var sprite = plant.AddComponent<ShapeRenderer>();
            sprite.Shapes.AddRange(
            [
                Shape.Line(Vector2.Zero, new Vector2(0f, 1.4f), Color.White, 0.1f),
                Shape.Circle(new Vector2(-0.3f, 0.8f), 0.28f, Color.White),
                Shape.Circle(new Vector2(0.3f, 1.1f), 0.28f, Color.White),
                Shape.Circle(new Vector2(0f, 1.5f), 0.3f, Color.White),
            ]);
            TaskScreenArt.Clickable(plant, new Vector2(1.2f, 3.4f), () => screen.WaterPlant(index));
            // The drawing grows upwards from the plant's origin, so the click area is raised to
            // cover stem and leaves.
            plant.GetComponent<PointerArea>()!.Offset = new Vector2(0f, 0.8f);
            screen._plants.Add(sprite);
            // Plants start out dry and at 0.8 of full size; Begin later restores those already
            // watered. The 0.8 is repeated in CoGrowPlant and SetDesat and has to change in all
            // three.
            screen._desat.Add(0.8f);
            SetDesat(sprite, 0.8f);
            plant.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        }

        // Starts without shapes; CoSplash fills it while drops are falling.
        screen.WaterParticles = ScreenKit.Shapes(screen.Stage2, "WaterParticles", Vector2.Zero);
        var selector = ScreenKit.Child(root, "Selector", Vector2.Zero, -1f);
        var (body, shadow) = ScreenKit.LocalPlayerColors();
        selector.AddComponent<ShapeRenderer>().Shapes.AddRange([Shape.Circle(Vector2.Zero, 0.22f, body), Shape.Circle(Vector2.Zero, 0.22f, shadow, filled: false, thickness: 0.05f)]);
        screen.SelectorObject = selector.Transform;
        return root;
    }

    /// <summary>
    /// Null means the task is accepted. The pattern also turns down a null task, and the length
    /// test is what makes indices 0 to 3 valid in Watered.
    /// </summary>
    public override string? CheckTask(PlayerTask? task) =>
        task is NormalPlayerTask { Data.Length: >= PlantCount } ? null : "it needs a task with four data bytes";

    /// <summary>
    /// Needs a task to be set. A nonzero byte counts as watered, while the setter writes only 0 or
    /// 1.
    /// </summary>
    public bool Watered(int x) => MyNormTask!.Data[x] != 0;

    public void Watered(int x, bool b) => MyNormTask!.Data[x] = b ? (byte)1 : (byte)0;

    public float DesatOf(int plant) => _desat[plant];

    public override void Begin(PlayerTask? task)
    {
        // Must come first, as the switch below reads the task.
        base.Begin(task);
        switch (MyNormTask!.TaskStep)
        {
            case 0:
                var at = Locations[UniformRandom.Range(0, Locations.Length)];
                CanSprite.Transform.LocalPosition = new Vector3(at, CanSprite.Transform.LocalPosition.Z);
                // About half the time the can is mirrored, so that its spout points left.
                if (UniformRandom.Range(0f, 1f) < 0.5f)
                {
                    CanSprite.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
                }

                Stage1.SetActive(true);
                Stage2.SetActive(false);
                break;
            case 1:
                Stage1.SetActive(false);
                Stage2.SetActive(true);
                for (var i = 0; i < PlantCount; i++)
                {
                    // Unwatered plants are left alone, because Build has already given them the
                    // dry look.
                    if (Watered(i))
                    {
                        _desat[i] = 0f;
                        SetDesat(_plants[i], 0f);
                        _plants[i].Transform.LocalScale = Vector3.One;
                    }
                }

                break;
            default:
                // At other steps neither stage is chosen and input is not set up.
                return;
        }

        SetupInput(disableCursor: false);
    }

    public void PickWaterCan()
    {
        // A missing task is stopped here too, since null != 0 is true.
        if (AmClosing != CloseState.None || MyNormTask?.TaskStep != 0)
        {
            return;
        }

        // The button is switched off and the step taken before the animation starts, so a second
        // click cannot advance the task again and the pick does not depend on the animation
        // finishing.
        WaterCan.Enabled = false;
        TaskSounds.Play(CanGrabSound);
        MyNormTask.NextStep();
        StartCoroutine(CoPickWaterCan());
    }

    public void WaterPlant(int num)
    {
        // A plant already watered is ignored, so the fourth byte can complete the set only once
        // and NextStep is not repeated.
        if (MyNormTask == null || Watered(num))
        {
            return;
        }

        // Set before the check below so that the plant just clicked is counted. The check reads
        // the task's bytes, so plants watered at earlier openings count as well.
        Watered(num, true);
        var all = true;
        for (var i = 0; i < PlantCount; i++)
        {
            all &= Watered(i);
        }

        if (all)
        {
            MyNormTask.NextStep();
            StartCoroutine(CoStartClose(0.75f));
        }

        // Runs for the last plant too, which therefore still grows while the screen is closing.
        TaskSounds.Play(WaterPlantSound);
        StartCoroutine(CoGrowPlant(num));
        if (ActiveInputManager.UsesGamepadPath)
        {
            StartCoroutine(CoSplash(_plants[num].Transform.LocalPosition));
        }
    }

    protected override void Update()
    {
        _c.Update();
        SelectorObject.GameObject.SetActive(ActiveInputManager.UsesGamepadPath);
        if (ActiveInputManager.UsesGamepadPath)
        {
            var cursor = VirtualCursor.CurrentPosition;
            // Follows the virtual cursor in x and y but keeps its own z, and so its depth.
            SelectorObject.Position = new Vector3(cursor, SelectorObject.Position.Z);
        }
    }

    private IEnumerator CoPickWaterCan()
    {
        // Can and text are both children of Stage1, so the can's local position can be used for
        // the text without conversion.
        var at = CanSprite.Transform.LocalPosition;
        FloatText.Text = ScreenKit.Tr(StringNames.WaterPlantsGetCan);
        FloatText.Visible = true;
        // The three effects run side by side: the can fades out in 0.25 seconds while the text
        // rises 0.4 and fades over 0.75. Closing starts only after the longest has ended.
        yield return Effects.All(
            Effects.Lerp(0.25f, t => CanSprite.Color = Color.Lerp(Color.White, Palette.ClearWhite, t)),
            Effects.Slide2D(FloatText.Transform, new Vector2(at.X, at.Y + 0.1f), new Vector2(at.X, at.Y + 0.5f), 0.75f),
            Effects.ColorFade(FloatText, Color.White, Palette.ClearWhite, 0.75f));
        yield return CoStartClose(0.75f);
    }

    private IEnumerator CoGrowPlant(int num)
    {
        var plant = _plants[num];
        TaskSounds.Play(PlantGrowSounds[UniformRandom.Range(0, PlantGrowSounds.Length)], 1f, UniformRandom.Range(0.9f, 1.1f));
        // Here t is both seconds and progress, so growing takes one second. At t 0.5 the dryness
        // is 0.4 and the height 0.95, with the width held at 0.8.
        for (var t = 0f; t < 1f; t += Time.DeltaTime)
        {
            _desat[num] = (1f - t) * 0.8f;
            SetDesat(plant, _desat[num]);
            plant.Transform.LocalScale = new Vector3(0.8f, 0.8f + (0.3f * t), 1f);
            yield return null;
        }

        // The loop stops at the last frame below 1, leaving a trace of dryness, so the final value
        // is set exactly.
        _desat[num] = 0f;
        SetDesat(plant, 0f);
        TaskSounds.Play(PlantFinishedSounds[UniformRandom.Range(0, PlantFinishedSounds.Length)], 1f, UniformRandom.Range(0.9f, 1.1f));
        // A squash and a settle follow. Each tween begins at the scale where the one before ended,
        // 0.8 by 1.1 and then 1.1 by 0.95, so nothing jumps, and the last ends at the full size
        // Begin gives a watered plant.
        yield return Effects.Lerp(0.1f, u => plant.Transform.LocalScale = new Vector3(Lerp(0.8f, 1.1f, u), Lerp(1.1f, 0.95f, u), 1f));
        yield return Effects.Lerp(0.1f, u => plant.Transform.LocalScale = new Vector3(Lerp(1.1f, 1f, u), Lerp(0.95f, 1f, u), 1f));
    }

    /// <summary>Drops falling from above the plant for half a second.</summary>
    private IEnumerator CoSplash(Vector3 at)
    {
        for (var t = 0f; t < 0.5f; t += Time.DeltaTime)
        {
            // The drops are redrawn from scratch each frame; without clearing they would leave
            // trails.
            WaterParticles.Shapes.Clear();
            for (var i = 0; i < 8; i++)
            {
                var x = at.X - 0.4f + (0.1f * i);
                // Drops fall 6 units a second and wrap after 1.2, so each repeats every 0.2
                // seconds, while i * 0.23 staggers the columns. For i 2 at t 0.25 the offset is
                // 1.96 % 1.2 = 0.76, which places the drop 1.64 above the plant's origin.
                var y = at.Y + 2.4f - (((t * 6f) + (i * 0.23f)) % 1.2f);
                WaterParticles.Shapes.Add(Shape.Circle(new Vector2(x, y), 0.05f, new Color(0.4f, 0.7f, 1f, 0.8f)));
            }

            yield return null;
        }

        WaterParticles.Shapes.Clear();
    }

    /// <summary>Desaturation is drawn as a blend of the leaves' colour towards a dry grey.</summary>
    private static void SetDesat(ShapeRenderer plant, float desat)
    {
        plant.Properties.SetFloat(DesatProperty, desat);
        // Dividing by 0.8 maps the dryness range onto 0..1: 0.8 gives the dry colour, 0 the leaf
        // colour, and 0.4 the even mix (0.4, 0.65, 0.375).
        plant.Color = Color.Lerp(LeafColor, DryColor, desat / 0.8f);
    }

    private static float Lerp(float a, float b, float u) => a + ((b - a) * u);
}
