using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Screens.Tasks;

/// <summary>
/// Base of every task, repair and console screen. The opener creates the screen under the main camera at local
/// (0, 0, <see cref="Depth"/>) and calls <see cref="Begin"/> once; at most one screen is open per world
/// (<see cref="Instance"/>). A screen closes itself after success with <see cref="CoStartClose"/>; Escape, death,
/// the match end, a dialogue box and a meeting close it from outside.
/// </summary>
public abstract class Minigame : Behaviour, ITaskScreen
{
    /// <summary>The local z of an open screen under the main camera.</summary>
    public const float Depth = -50f;

    /// <summary>Seconds the slide and fade transitions take.</summary>
    public const float TransitionTime = 0.25f;

    /// <summary>How far below the frame a sliding screen starts and ends.</summary>
    public const float SlideDistance = 8f;

    private static readonly WorldLocal<Minigame?> Open = new();

    private TaskConsole? _console;

    public enum CloseState
    {
        None = 0,
        Waiting = 1,
        Closing = 2,
    }

    /// <summary>The open screen, or null. It reads empty once the screen object is destroyed, so an ordinary close needs no clearing.</summary>
    public static Minigame? Instance
    {
        get
        {
            var open = Open.Value;
            return Exists(open) ? open : null;
        }

        set => Open.Value = value;
    }

    bool ITaskScreen.IsClosing => AmClosing == CloseState.Closing;

    bool ITaskScreen.IsShown => Exists(this);

    public TransitionType TransType { get; set; } = TransitionType.SlideBottom;

    public PlayerTask? MyTask { get; private set; }

    public NormalPlayerTask? MyNormTask { get; private set; }

    /// <summary>The task console that opened the screen; none for any other opener.</summary>
    public TaskConsole? Console
    {
        get => Exists(_console) ? _console : null;
        set => _console = value;
    }

    public int ConsoleId => Console?.ConsoleId ?? 0;

    public CloseState AmClosing { get; protected set; }

    public bool AmOpening { get; protected set; }

    public AudioClip? OpenSound { get; set; }

    public AudioClip? CloseSound { get; set; }

    public SpecialInputHandler? InputHandler { get; private set; }

    /// <summary>The kind of the task the screen was opened for; it needs a task.</summary>
    public TaskTypes TaskType => MyTask?.TaskType ?? throw new InvalidOperationException($"{GetType().Name} was opened without a task.");

    /// <summary>Shows the screen for <paramref name="task"/> (none for system consoles and door panels); called once by the opener.</summary>
    public virtual void Begin(PlayerTask? task)
    {
        Instance = this;
        MyTask = task;
        MyNormTask = task as NormalPlayerTask;
        if (PlayerControl.LocalPlayer != null)
        {
            World.GetService<IMapBehaviour>()?.Close();
            PlayerControl.LocalPlayer.NetTransform?.Halt();
        }

        StartCoroutine(CoAnimateOpen());
    }

    /// <summary>
    /// Why this screen cannot open for <paramref name="task"/>, or null when it can. The openers ask before
    /// <see cref="Begin"/>, so a task the screen cannot show logs a warning instead of breaking the frame.
    /// </summary>
    public virtual string? CheckTask(PlayerTask? task) => null;

    /// <summary>The normal close: starts the close transition, or, on a screen already closing, destroys it at once.</summary>
    public virtual void Close()
    {
        if (AmClosing == CloseState.Closing)
        {
            Destroy(GameObject);
            return;
        }

        PlaySound(CloseSound);
        ConsoleJoystick.SetMode_Menu();
        if (PlayerControl.LocalPlayer != null)
        {
            // A test harness stands in for the player's own controls through the service.
            if (World.GetService<ILocalPlayerControls>() is { } controls)
            {
                controls.HideCursorTemporarily();
            }
            else
            {
                PlayerControl.HideCursorTemporarily();
            }
        }

        AmClosing = CloseState.Closing;
        if (GameObject.ActiveInHierarchy)
        {
            StartCoroutine(CoDestroySelf());
        }
        else
        {
            Destroy(GameObject);
        }
    }

    /// <summary>The entry a close button binds to; the flag is not read.</summary>
    public void Close(bool allowMovement) => Close();

    /// <summary>Runs the screen's own <see cref="Close()"/> (its clean-up) and destroys it at once.</summary>
    public void ForceClose()
    {
        Close();
        Destroy(GameObject);
    }

    /// <summary>Closes after <paramref name="duration"/> seconds, once: a screen already waiting or closing ignores it.</summary>
    public IEnumerator CoStartClose(float duration = 0.75f)
    {
        if (AmClosing != CloseState.None)
        {
            yield break;
        }

        AmClosing = CloseState.Waiting;
        yield return Effects.Wait(duration);
        Close();
    }

    /// <summary>Finds or adds the screen's gamepad marker and puts the gamepad in task mode.</summary>
    public void SetupInput(bool disableCursor)
    {
        InputHandler = GetComponentInChildren<SpecialInputHandler>(includeInactive: true) ?? GameObject.AddComponent<SpecialInputHandler>();
        if (disableCursor)
        {
            InputHandler.DisableVirtualCursor = true;
        }

        ConsoleJoystick.SetMode_Task();
    }

    protected virtual IEnumerator CoAnimateOpen()
    {
        AmOpening = true;
        PlaySound(OpenSound);
        var z0 = Transform.LocalPosition.Z;
        switch (TransType)
        {
            case TransitionType.SlideBottom:
                for (var t = 0f; t < TransitionTime; t += Time.DeltaTime)
                {
                    Transform.LocalPosition = new Vector3(0f, SmoothStep(-SlideDistance, 0f, t * 4f), z0);
                    yield return null;
                }

                break;
            case TransitionType.Alpha:
                var sprites = Sprites();
                for (var t = 0f; t < TransitionTime; t += Time.DeltaTime)
                {
                    Tint(sprites, Color.Lerp(Palette.ClearWhite, Palette.White, t * 4f));
                    yield return null;
                }

                Tint(sprites, Palette.White);
                break;
        }

        Transform.LocalPosition = new Vector3(0f, 0f, z0);
        AmOpening = false;
    }

    protected virtual IEnumerator CoDestroySelf()
    {
        switch (TransType)
        {
            case TransitionType.SlideBottom:
                for (var t = 0f; t < TransitionTime; t += Time.DeltaTime)
                {
                    Transform.LocalPosition = new Vector3(0f, SmoothStep(0f, -SlideDistance, t * 4f), Depth);
                    yield return null;
                }

                break;
            case TransitionType.Alpha:
                var sprites = Sprites();
                for (var t = 0f; t < TransitionTime; t += Time.DeltaTime)
                {
                    Tint(sprites, Color.Lerp(Palette.White, Palette.ClearWhite, t * 4f));
                    yield return null;
                }

                break;
        }

        Destroy(GameObject);
    }

    protected static void PlaySound(AudioClip? clip)
    {
        if (clip != null && Constants.ShouldPlaySfx())
        {
            SoundManager.Instance.PlaySound(clip, false, 1f);
        }
    }

    private static float SmoothStep(float a, float b, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return a + ((b - a) * ((3f * u * u) - (2f * u * u * u)));
    }

    private static void Tint(List<SpriteRenderer> sprites, Color color)
    {
        foreach (var sprite in sprites)
        {
            if (Exists(sprite))
            {
                sprite.Color = color;
            }
        }
    }

    private List<SpriteRenderer> Sprites() => GetComponentsInChildren<SpriteRenderer>();
}
