/*
 * Shows a number on a card and checks the one typed on a keypad against it. Build wires the wallet
 * to ShowCard and the digit keys, through the base screen's entry, to EnterDigit; Begin then reads
 * the target from the task and prints it on the card. Accepting runs CoAccept, which flashes the
 * verdict from Judge and either closes the screen or clears the entry for another try. Animating
 * and Done block digits during that time.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Buffers.Binary;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Screens.Tasks.Keypads;

/// <summary>
/// The identity code: the player takes the card out of the wallet, reads its five-digit number and types it.
/// The code is the task's data read as a little-endian int32; the screen never writes it.
/// </summary>
public sealed class EnterCodeMinigame : KeypadScreen
{
    public const string ClearKey = Keypad.ClearKey;
    public const string AcceptKey = Keypad.AcceptKey;

    private readonly List<UiElement> _keys = [];

    public TextRenderer TargetText { get; private set; } = null!;

    public Transform Card { get; private set; } = null!;

    public PassiveButton Wallet { get; private set; } = null!;

    public IReadOnlyList<UiElement> Keys => _keys;

    /// <summary>
    /// Read once in Begin; Judge compares against this copy rather than the task's data.
    /// </summary>
    public int TargetNumber { get; private set; }

    public bool CardOut { get; private set; }

    public static GameObject Build()
    {
        var root = new GameObject(nameof(EnterCodeMinigame));
        var screen = root.AddComponent<EnterCodeMinigame>();
        MinigameArt.Panel(root, new Vector2(8f, 5f));
        var (number, keys) = Keypad.CodePad(root, new Vector3(1.8f, 1.75f, -0.05f), new Vector2(3.2f, 0.7f), new Vector3(1.8f, 1.95f, -0.1f), 0.4f,
            new Vector2(0.8f, 0.85f), screen.OnKey);
        screen.TieEntry(number, screen.EnterDigit);
        screen._keys.AddRange(keys);

        var wallet = ScreenKit.Shapes(root, "Wallet", new Vector3(-2.2f, -1.1f, -0.1f),
            Shape.Rectangle(Vector2.Zero, new Vector2(2.6f, 1.6f), new Color(0.45f, 0.28f, 0.15f)),
            Shape.Rectangle(new Vector2(0f, 0.5f), new Vector2(2.6f, 0.2f), new Color(0.35f, 0.2f, 0.1f)));
        screen.Wallet = TaskScreenArt.Clickable(wallet.GameObject, new Vector2(2.6f, 1.6f), screen.ShowCard);
        ScreenKit.Text(wallet.GameObject, "Hint", new Vector3(0f, -0.3f, -0.05f), "Take the card", 0.22f);
        // The card starts inside the wallet, drawn behind it with its number, until it is taken out.
        var card = ScreenKit.Shapes(root, "Card", new Vector3(-2.2f, -1.1f, -0.04f),
            Shape.Rectangle(Vector2.Zero, new Vector2(2.4f, 1.4f), new Color(0.93f, 0.93f, 0.88f)),
            Shape.Rectangle(new Vector2(-0.7f, 0.1f), new Vector2(0.6f, 0.7f), new Color(0.55f, 0.7f, 0.85f)));
        // At three quarters size the card measures 1.8 by 1.05 and fits wholly behind the 2.6 by
        // 1.6 wallet.
        card.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1f);
        screen.Card = card.Transform;
        // The number is a child of the card, so it moves and grows with it.
        screen.TargetText = ScreenKit.Text(card.GameObject, "Target", new Vector3(0.35f, 0.15f, -0.02f), "", 0.3f);
        screen.TargetText.Color = Color.Black;
        screen.BackButton = ScreenKit.Button(root, "CloseButton", "X", new Vector2(3.6f, 2.1f), new Vector2(0.45f, 0.45f), () => screen.Close());
        // The wallet joins the keys so that Begin registers it with them for menu navigation.
        screen._keys.Add(screen.Wallet);
        return root;
    }

    /// <summary>
    /// Begin reads four bytes, and that read throws on a shorter array, so such tasks are turned
    /// down here.
    /// </summary>
    public override string? CheckTask(PlayerTask? task) =>
        task is NormalPlayerTask { Data.Length: >= 4 } ? null : "it needs a task with a four-byte code";

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        // The lowest byte comes first: 0x39, 0x30, 0, 0 reads as 0x3039, which is 12345. Bytes
        // after the fourth are ignored.
        TargetNumber = BinaryPrimitives.ReadInt32LittleEndian(MyNormTask!.Data);
        NumberText.Text = "";
        // Pads with leading zeros, so 42 is shown as 00042; a longer number is not cut.
        TargetText.Text = TargetNumber.ToString("D5", CultureInfo.InvariantCulture);
        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, BackButton, Wallet, _keys);
    }

    public void ShowCard()
    {
        if (CardOut)
        {
            return;
        }

        // Set before the slide starts, so pressing the wallet again cannot start a second one.
        // Neither EnterDigit nor Judge looks at it, so a player who knows the code can type it
        // with the card still inside.
        CardOut = true;
        TaskSounds.Play(TaskSounds.Slider);
        StartCoroutine(CoSlideCard());
    }

    public void EnterDigit(int i)
    {
        if (Animating || Done)
        {
            return;
        }

        Entry.TryAdd(i);
    }

    protected override bool KeypadEnterAccepts => false;

    protected override IEnumerator CoAccept()
    {
        // Locks digit entry while the verdict flashes. After a right answer it is never released
        // here, so the keypad stays locked until the screen closes.
        Animating = true;
        foreach (var step in Entry.ShowVerdict(Judge))
        {
            yield return step;
        }

        // Judge runs as part of the steps above, so Done holds this attempt's result only once the
        // loop has ended.
        if (Done)
        {
            NumberText.Text = "";
            yield return CoStartClose(0.5f);
            yield break;
        }

        Entry.Reset();
        Animating = false;
    }

    private string Judge()
    {
        var tc = TranslationController.Instance;
        // The comparison is numeric, so leading zeros make no difference to the value. The step
        // advances as soon as the verdict is reached, before the message has finished flashing.
        if (Number == TargetNumber)
        {
            Done = true;
            TaskSounds.Play(TaskSounds.Accept);
            MyNormTask?.NextStep();
            return tc.GetString(StringNames.OK);
        }

        TaskSounds.Play(TaskSounds.Reject);
        return tc.GetString(StringNames.Bad);
    }

    private IEnumerator CoSlideCard()
    {
        // Starts from the card's current place and keeps its depth. Halfway, at 0.3 seconds, t is
        // 0.5, which puts the card at -0.13 with a scale of 0.875; it ends at 0.84, clear above
        // the wallet.
        var from = Card.LocalPosition;
        for (var elapsed = 0f; ; elapsed += Time.DeltaTime)
        {
            var t = Math.Clamp(elapsed / 0.6f, 0f, 1f);
            Card.LocalPosition = new Vector3(from.X, from.Y + ((0.84f - from.Y) * t), from.Z);
            var scale = 0.75f + (0.25f * t);
            Card.LocalScale = new Vector3(scale, scale, 1f);
            // Tested after the card has been placed, so the last pass runs with t clamped to 1 and
            // leaves the card exactly at its end position and full size.
            if (elapsed > 0.6f)
            {
                yield break;
            }

            yield return null;
        }
    }
}
