/*
 * Build creates the buttons in numeric order, and Begin moves only their positions, so a button's
 * list index always matches its number. HitButton compares that index with ButtonCounter and
 * either lights the button or starts ResetAll, which holds off further presses through Animating
 * until its flashes end. The whole sequence is worth one task step. The overlay menu opened in
 * Begin is closed again in OnDisable.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Manifolds;

/// <summary>Numbered buttons in a shuffled two-row layout, pressed in ascending order; a wrong press flashes red and starts over.</summary>
public sealed class UnlockManifoldsMinigame : Minigame
{
    public const int ButtonCount = 10;
    public const float RowY = 0.43f;
    public const float EdgeX = 1.7f;

    private static readonly Color Pressed = new(0.2f, 0.85f, 0.3f);

    private readonly List<ShapeRenderer> _buttons = [];
    private readonly List<UiElement> _selectable = [];

    public IReadOnlyList<ShapeRenderer> Buttons => _buttons;

    /// <summary>
    /// Index of the button expected next, which is also the number of correct presses so far: at 3,
    /// the button labelled 4 is due.
    /// </summary>
    public int ButtonCounter { get; private set; }

    public bool Animating { get; private set; }

    public PassiveButton? BackButton { get; private set; }

    public static GameObject Build()
    {
        var root = new GameObject(nameof(UnlockManifoldsMinigame));
        var screen = root.AddComponent<UnlockManifoldsMinigame>();
        MinigameArt.Panel(root, new Vector2(5.2f, 2.6f));
        ScreenKit.Text(root, "Title", new Vector3(0f, 1.0f, -0.1f), "Unlock the manifolds: 1 to 10", 0.25f);
        for (var i = 0; i < ButtonCount; i++)
        {
            // A copy for the lambda below. Capturing i itself would make each button report the
            // loop's final value, 10.
            var index = i;
            var button = ScreenKit.Shapes(root, $"Button{i}", new Vector3(0f, 0f, -0.1f),
                Shape.Rectangle(Vector2.Zero, new Vector2(0.75f, 0.75f), Color.White),
                Shape.Rectangle(Vector2.Zero, new Vector2(0.75f, 0.75f), MinigameArt.PanelFrame, filled: false, thickness: 0.05f));
            ScreenKit.Text(button.GameObject, "Label", new Vector3(0f, 0.15f, -0.05f), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 0.3f).Color = Color.Black;
            screen._selectable.Add(TaskScreenArt.Clickable(button.GameObject, new Vector2(0.75f, 0.75f), () => screen.HitButton(index)));
            screen._buttons.Add(button);
        }

        screen.BackButton = ScreenKit.Button(root, "CloseButton", "X", new Vector2(2.35f, 1.05f), new Vector2(0.4f, 0.4f), () => screen.Close());
        return root;
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        var half = _buttons.Count / 2;
        // Shuffles a copy, because HitButton and the labels rely on the order of _buttons.
        var shuffled = new List<ShapeRenderer>(_buttons);
        shuffled.Shuffle();
        // Entries k and k + half share a column, one in each row. This needs an even count; with
        // an odd one the last button would not be placed.
        for (var k = 0; k < half; k++)
        {
            var x = FloatRange.SpreadToEdges(-EdgeX, EdgeX, k, half);
            shuffled[k].Transform.LocalPosition = new Vector3(x, -RowY, -0.1f);
            shuffled[k + half].Transform.LocalPosition = new Vector3(x, RowY, -0.1f);
        }

        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, BackButton, _selectable[0], _selectable);
    }

    public void HitButton(int idx)
    {
        if (MyNormTask is not { } task || task.IsComplete || Animating)
        {
            return;
        }

        // The pitch rises with the button's number, from 0.5 for the first to 1.4 for the tenth,
        // on wrong presses too.
        TaskSounds.Play(TaskSounds.Click, pitch: 0.5f + (idx / 10f));
        // Pressing a button that is already lit also counts as wrong, since its index is below the
        // counter.
        if (idx != ButtonCounter)
        {
            ButtonCounter = 0;
            StartCoroutine(ResetAll());
            return;
        }

        _buttons[idx].Color = Pressed;
        ButtonCounter++;
        if (ButtonCounter == _buttons.Count)
        {
            task.NextStep();
            StartCoroutine(CoStartClose(0.75f));
        }
    }

    public IEnumerator ResetAll()
    {
        TaskSounds.Play(TaskSounds.Reject);
        Animating = true;
        SetAll(Color.Red);
        yield return Effects.Wait(0.25f);
        SetAll(Color.White);
        yield return Effects.Wait(0.25f);
        SetAll(Color.Red);
        yield return Effects.Wait(0.25f);
        // White as the last colour also wipes the green of earlier correct presses, matching the
        // counter that HitButton set to 0.
        SetAll(Color.White);
        Animating = false;
    }

    protected override void OnDisable()
    {
        // Uses the same name as the opening call in Begin, so the object must not be renamed in
        // between.
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.OnDisable();
    }

    private void SetAll(Color color)
    {
        foreach (var button in _buttons)
        {
            button.Color = color;
        }
    }
}
