using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Refuel;

/// <summary>
/// A hold-to-fill stage of a multistage screen: while the button is held, liquid flows from the source gauge to
/// the destination gauge. The fill level lives in the task's first data byte (0..255), so a half-filled tank
/// stays half filled when the player leaves. The mouse holds the button; the keys and gamepad buttons are the
/// stage's own.
/// </summary>
public abstract class FillStage : Minigame
{
    public const string SoundName = "Refuel";

    private readonly Controller _controller = new();

    public float RefuelDuration { get; set; } = 5f;

    public VerticalGauge? SrcGauge { get; set; }

    public VerticalGauge? DestGauge { get; set; }

    public ShapeRenderer? ButtonShape { get; set; }

    public PointerArea? ButtonArea { get; set; }

    public AudioClip RefuelSound { get; set; } = SynthClips.Hiss("RefuelFlow", 1.5f, 0.3f, 0.08f);

    /// <summary>The fill fraction, 0..1.</summary>
    public float Timer { get; protected set; }

    public bool IsDown { get; protected set; }

    public bool IsComplete { get; protected set; }

    public override string? CheckTask(PlayerTask? task) =>
        task is NormalPlayerTask { Data.Length: >= 1 } ? null : "it needs a task with a data byte";

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        Timer = MyNormTask!.Data[0] / 255f;
        ShowGauges();
    }

    /// <summary>The button's action: each call turns the flow on or off; once full it closes the screen.</summary>
    public void Refuel()
    {
        if (IsComplete)
        {
            CloseContainer();
            return;
        }

        IsDown = !IsDown;
        ShowButton(IsDown);
        if (!IsDown)
        {
            SoundManager.Instance.StopSound(RefuelSound);
        }
        else if (ScreenKit.Sfx)
        {
            SoundManager.Instance.PlayDynamicSound(SoundName, RefuelSound, true, GetRefuelDynamics, true);
        }
    }

    /// <summary>The flowing sound's volume and pitch.</summary>
    public void GetRefuelDynamics(AudioSource source, float dt)
    {
        source.Volume = 1f;
        source.Pitch = Pitch();
    }

    /// <summary>The flowing sound's pitch at the current fill.</summary>
    public abstract float Pitch();

    public override void Close()
    {
        SoundManager.Instance.StopSound(RefuelSound);
        var open = Instance;
        if (open != null && !ReferenceEquals(open, this))
        {
            open.Close();
            return;
        }

        base.Close();
    }

    /// <summary>Closes the screen that holds this stage, or the stage itself when it stands alone.</summary>
    protected void CloseContainer()
    {
        var open = Instance;
        if (open != null && !ReferenceEquals(open, this))
        {
            open.Close();
        }
        else
        {
            Close();
        }
    }

    protected abstract void ShowButton(bool down);

    protected void ShowGauges()
    {
        if (DestGauge != null)
        {
            DestGauge.Value = Timer;
        }

        if (SrcGauge != null)
        {
            SrcGauge.Value = 1f - Timer;
        }
    }

    /// <summary>One fixed step of flow; true on the step the tank became full.</summary>
    protected bool Fill()
    {
        if (!IsDown || Timer >= 1f)
        {
            return false;
        }

        Timer = MathF.Min(1f, Timer + (Time.FixedDeltaTime / RefuelDuration));
        MyNormTask!.Data[0] = (byte)Math.Min(255, (int)(Timer * 255f));
        return Timer >= 1f;
    }

    protected override void Update()
    {
        if (AmClosing != CloseState.None || ButtonArea == null || ActiveInputManager.UsesGamepadPath)
        {
            return;
        }

        _controller.Update();
        switch (_controller.CheckDrag(ButtonArea))
        {
            case DragState.TouchStart:
                Refuel();
                break;
            case DragState.Released:
                if (IsDown || IsComplete)
                {
                    Refuel();
                }

                break;
        }
    }

    /// <summary>Draws a stage: a frame, the two gauges and the round button.</summary>
    protected static void Draw(GameObject root, FillStage stage, string title, Color liquid, string hint)
    {
        MinigameArt.Panel(root, new Vector2(7f, 5.4f));
        ScreenKit.Text(root, "Title", new Vector2(0f, 2.3f), 0.35f, title);
        stage.SrcGauge = ScreenKit.VerticalGauge(root, "SrcGauge", new Vector2(-2.2f, 0.1f), new Vector2(1f, 3.2f), liquid);
        stage.DestGauge = ScreenKit.VerticalGauge(root, "DestGauge", new Vector2(0.3f, 0.1f), new Vector2(1.6f, 3.2f), liquid);
        ScreenKit.Shapes(root, "Pipe", new Vector2(-0.95f, 1.3f), Shape.Rectangle(Vector2.Zero, new Vector2(1.3f, 0.2f), ScreenKit.Steel));
        var button = ScreenKit.Shapes(root, "Button", new Vector2(2.3f, -0.6f),
            Shape.Circle(Vector2.Zero, 0.7f, ScreenKit.DarkSteel),
            Shape.Circle(Vector2.Zero, 0.55f, Color.White));
        stage.ButtonShape = button;
        stage.ButtonArea = ScreenKit.Area(button.GameObject, new Vector2(1.4f, 1.4f));
        ScreenKit.Text(root, "Hint", new Vector2(2.3f, -1.6f), 0.22f, hint);
        stage.TransType = TransitionType.None;
    }
}
