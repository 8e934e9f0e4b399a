using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship;
using Quorvane.Game.Records;
using Quorvane.Ui.Art;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;

namespace Quorvane.Game.Players.Ejection;

/// <summary>
/// The scene every client plays after a meeting: the ejected player drifts across while the verdict types out,
/// then the impostors left. At its end the ejected player dies and, unless the match is over, play resumes. Maps
/// with their own scene derive from this one and replace only <see cref="Animate"/>.
/// </summary>
public class ExileController : Behaviour
{
    public const float SceneZ = -60f;
    public const float FadeTime = 0.2f;

    private static readonly WorldLocal<ExileController?> Current = new();

    public static ExileController? Instance
    {
        get => InstanceIn(World.Current);
        set => Current.Value = value;
    }

    public TextRenderer? ImpostorText { get; set; }

    public TextRenderer? Text { get; set; }

    public PoolablePlayer? Player { get; set; }

    /// <summary>Easing of the figure's path across the screen.</summary>
    public KeyframeCurve LerpCurve { get; set; } = ExileCurves.Drift;

    public float Duration { get; set; } = 7f;

    public AudioClip? TextSound { get; set; }

    public AudioClip? EjectSound { get; set; }

    public string CompleteString { get; private set; } = "TestPlayer was not The Impostor";

    public GameData.PlayerInfo? Exiled { get; private set; }

    /// <summary>The text key of the verdict line and of the impostors-left line, for tests.</summary>
    public (StringNames Verdict, StringNames Remaining, int Left) Keys { get; private set; }

    public SpecialInputHandler? SpecialInputHandler { get; private set; }

    /// <summary>Whether <see cref="WrapUp"/> resumed play; the trace a test reads.</summary>
    public bool Resumed { get; private set; }

    private static GameOptionsData Options => PlayerControl.GameOptions;

    /// <summary>
    /// The one living in <paramref name="world"/>, for code that stands outside that world's step, such as test
    /// support reading another client; game code asks <see cref="Instance"/>.
    /// </summary>
    public static ExileController? InstanceIn(World world)
    {
        var scene = Current.Get(world);
        return Exists(scene) ? scene : null;
    }

    public void Begin(GameData.PlayerInfo? exiled, bool tie)
    {
        if (SpecialInputHandler != null)
        {
            SpecialInputHandler.DisableVirtualCursor = true;
        }

        Instance = this;
        Exiled = exiled;
        if (Text != null)
        {
            // The verdict holds the ejected player's name, and the lines themselves carry no markup: drawn as plain
            // text, a name cannot restyle it, and a line typed out letter by letter never shows half a tag.
            Text.RichText = false;
            Text.GameObject.SetActive(false);
            Text.Text = "";
        }

        var records = GameData.Instance;
        var left = 0;
        var total = 0;
        if (records != null)
        {
            foreach (var record in records.AllPlayers)
            {
                if (!record.IsImpostor)
                {
                    continue;
                }

                total++;
                if (!record.IsDead && !record.Disconnected)
                {
                    left++;
                }
            }
        }

        StringNames verdict;
        if (exiled != null)
        {
            verdict = Options.ConfirmImpostor
                ? StringNames.ExileTextSP + (total >= 2 ? 2 : 0) + (exiled.IsImpostor ? 0 : 1)
                : StringNames.ExileTextNonConfirm;
            CompleteString = Translate(verdict, exiled.PlayerName);
            if (Player != null)
            {
                PlayerControl.SetPlayerMaterialColors(exiled.ColorId, Player.Body);
                Player.HatSlot?.SetHat(exiled.HatId, exiled.ColorId);
                Player.SetSkin(exiled.SkinId);
            }

            if (exiled.IsImpostor)
            {
                left--;
            }
        }
        else
        {
            verdict = tie ? StringNames.NoExileTie : StringNames.NoExileSkip;
            CompleteString = Translate(verdict);
            Player?.GameObject.SetActive(false);
        }

        var remaining = left == 1 ? StringNames.ImpostorsRemainS : StringNames.ImpostorsRemainP;
        Keys = (verdict, remaining, left);
        if (ImpostorText != null)
        {
            ImpostorText.Text = Translate(remaining, left);
            ImpostorText.GameObject.SetActive(false);
        }

        StartCoroutine(Animate());
    }

    /// <summary>The spaceship's flight: fade in, the figure spins across, the line types, fade out, then the wrap-up.</summary>
    protected virtual IEnumerator Animate()
    {
        var fader = World.GetService<IFullScreenFader>();
        if (fader != null)
        {
            yield return fader.CoFadeFullScreen(Color.Black, Color.Clear, FadeTime);
        }

        yield return Effects.Wait(0.2f);
        if (Exiled != null && EjectSound != null)
        {
            SoundManager.Instance.PlayDynamicSound("PlayerEjected", EjectSound, true, SoundDynamics, true);
        }

        yield return Effects.Wait(0.8f);
        var camera = Camera.Main;
        var half = camera?.OrthographicSize ?? 3f;
        var edge = 1f + (half * (camera?.Aspect ?? (16f / 9f)));
        var from = new Vector2(-edge, 0f);
        var to = new Vector2(edge, 0f);
        for (var t = 0f; t <= Duration; t += Time.DeltaTime)
        {
            var p = t / Duration;
            if (Player != null)
            {
                var at = Vector2.Lerp(from, to, Math.Clamp(LerpCurve.Evaluate(p), 0f, 1f));
                Player.Transform.LocalPosition = new Vector3(at, 0f);
                Player.Transform.LocalRotation += (t + 0.75f) * 25f / MathF.Exp(1f + (0.75f * t)) * Time.DeltaTime * 30f;
            }

            if (p >= 0.3f)
            {
                TypeLine(Math.Min(1f, (p - 0.3f) / 0.3f));
            }

            yield return null;
        }

        ShowWholeLine();
        if (ImpostorText != null)
        {
            if (Options.ConfirmImpostor)
            {
                ImpostorText.GameObject.SetActive(true);
            }

            yield return Effects.Bloop(0f, ImpostorText.Transform, 1f, 0.5f);
        }

        yield return Effects.Wait(0.5f);
        if (fader != null)
        {
            yield return fader.CoFadeFullScreen(Color.Clear, Color.Black, FadeTime);
        }

        WrapUp();
    }

    /// <summary>Half the view's height, h of the scenes' paths.</summary>
    protected static float HalfHeight() => Camera.Main?.OrthographicSize ?? 3f;

    /// <summary>Half the view's width.</summary>
    protected static float HalfWidth() => HalfHeight() * (Camera.Main?.Aspect ?? (16f / 9f));

    /// <summary>The tumbling turn of a falling figure, fast at first and settling; <paramref name="k"/> sets its strength.</summary>
    protected void Spin(float t, float k)
    {
        if (Player != null)
        {
            Player.Transform.LocalRotation += (t + 0.75f) * 25f / MathF.Exp(1f + (0.75f * t)) * Time.DeltaTime * k;
        }
    }

    /// <summary>Waits, then types the verdict over <paramref name="over"/> seconds.</summary>
    protected IEnumerator HandleText(float wait, float over)
    {
        yield return Effects.Wait(wait);
        for (var t = 0f; t < over; t += Time.DeltaTime)
        {
            TypeLine(t / over);
            yield return null;
        }

        ShowWholeLine();
    }

    /// <summary>With confirmed roles the impostors-left line shows; it pops in either way, so the wait is the same.</summary>
    protected IEnumerator ImpostorLine()
    {
        if (ImpostorText == null)
        {
            yield break;
        }

        if (Options.ConfirmImpostor)
        {
            ImpostorText.GameObject.SetActive(true);
        }

        yield return Effects.Bloop(0f, ImpostorText.Transform, 1f, 0.5f);
    }

    /// <summary>The ejected player dies; play resumes unless the deaths end the match; the scene goes.</summary>
    protected void WrapUp()
    {
        KillExiled();
        if (PlayGoesOn())
        {
            ReEnableGameplay();
        }

        Destroy(GameObject);
    }

    /// <summary>The match goes on after this scene: in free play, or when the deaths do not end it.</summary>
    protected bool PlayGoesOn() =>
        World.GetService<ITutorialScene>() != null || ShipStatus.Instance is not { } ship || !ship.IsGameOverDueToDeath();

    protected void KillExiled()
    {
        if (Exiled != null)
        {
            var player = PlayerControl.AllPlayerControls.Find(p => p.PlayerId == Exiled.PlayerId);
            if (player != null)
            {
                player.Exiled();
            }

            Exiled.IsDead = true;
        }
    }

    protected void ReEnableGameplay()
    {
        Resumed = true;
        var hud = World.GetService<IHudManager>();
        if (hud is Behaviour hudBehaviour && World.GetService<IFullScreenFader>() is { } fader)
        {
            hudBehaviour.StartCoroutine(fader.CoFadeFullScreen(Color.Black, Color.Clear, FadeTime));
        }

        PlayerControl.LocalPlayer?.SetKillTimer(Options.KillCooldown);
        foreach (var player in PlayerControl.AllPlayerControls)
        {
            player.HoldKillsFor(Options.KillCooldown);
        }

        if (ShipStatus.Instance is { } ship)
        {
            ship.EmergencyCooldown = Options.EmergencyCooldown;
        }

        if (World.GetService<IFollowerCamera>() is { } camera)
        {
            camera.Locked = false;
        }

        hud?.SetHudActive(true);
        ControllerManager.Instance.ResetAll();
    }

    /// <summary>The typed verdict: f of the typing time gone shows that share of the line, ticking on each letter.</summary>
    protected void TypeLine(float f)
    {
        if (Text == null)
        {
            return;
        }

        var n = (int)(CompleteString.Length * f);
        if (Text.Text.Length >= n)
        {
            return;
        }

        Text.Text = CompleteString[..n];
        Text.GameObject.SetActive(true);
        if (n > 0 && CompleteString[n - 1] != ' ')
        {
            SoundManager.Instance.PlaySoundImmediate(TextSound, false, 0.8f, 1f);
        }
    }

    protected void ShowWholeLine()
    {
        if (Text != null)
        {
            Text.Text = CompleteString;
            Text.GameObject.SetActive(true);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        SpecialInputHandler = GetComponent<SpecialInputHandler>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current.Get(World), this))
        {
            Current.Set(World, null);
        }

        base.OnDestroy();
    }

    private static void SoundDynamics(AudioSource source, float dt)
    {
        source.Volume = 0.8f;
        source.Loop = false;
        source.Pan = -1f;
    }

    private static string Translate(StringNames id, params object?[] parts) =>
        TranslationController.Instance.GetString(id, parts);
}
