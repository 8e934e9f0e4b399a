using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Core.Audio;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Analytics;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Quorvane.Client;
using Quorvane.Game.Records;
using Quorvane.Ui.Art;
using Quorvane.Ui.Cutins;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;
using VornNet;

namespace Quorvane.Frontend.EndGame;

/// <summary>
/// The end-of-match screen: counts the finished match, shows the title and the winning side's line-up with its
/// stinger, opens over three seconds, and after 1.1 s offers play again (rejoin the same game) and exit.
/// </summary>
public sealed class EndGameManager : Behaviour
{
    public const float ScaleAll = 0.9f;

    public const float ButtonsDelay = 1.1f;

    public const float OpeningDuration = 3f;

    /// <summary>How long play again waits for the server to give a client id.</summary>
    public const float JoinTimeout = 5f;

    public const float TitleY = 2.7f;

    public const string StingerName = "Stinger";

    public const string MenuName = "EndGame";

    /// <summary>A dead winner's hat is half see-through, like the ghost under it.</summary>
    public static readonly Color GhostHatTint = new(1f, 1f, 1f, 0.5f);

    private float _stingerTime;

    public TextRenderer? WinText { get; set; }

    /// <summary>The band behind the line-up.</summary>
    public SpriteRenderer? BackgroundBar { get; set; }

    public SpotlightCover? Foreground { get; set; }

    public FloatRange ForegroundRadius { get; set; } = new(0.5f, 8f);

    public SpriteRenderer? FrontMost { get; set; }

    /// <summary>Where the line-up's figures are made.</summary>
    public Transform? LineUp { get; set; }

    public ProceduralSprite? GhostSprite { get; set; }

    public PassiveButton? PlayAgainButton { get; set; }

    public PassiveButton? ExitButton { get; set; }

    public AudioClip? DisconnectStinger { get; set; }

    public AudioClip? CrewStinger { get; set; }

    public AudioClip? ImpostorStinger { get; set; }

    /// <summary>The line-up as made, in the sorted order.</summary>
    public List<PoolablePlayer> Figures { get; } = [];

    /// <summary>True once the statistics were written; they are written once per screen.</summary>
    public bool Counted { get; private set; }

    /// <summary>The position and scale of the figure at <paramref name="index"/> of the sorted line-up.</summary>
    public static (Vector3 Position, float Scale) Place(int index)
    {
        var d = (index + 1) / 2;
        var side = index % 2 == 1 ? 1f : -1f;
        var x = side * d * Lerp(1f, 0.75f, d / 8f);
        var y = Lerp(-1.125f, 0f, d / 7f);
        var z = (index == 0 ? -8f : -1f) + (0.01f * d);
        return (ScaleAll * new Vector3(x, y, z), ScaleAll * Lerp(1f, 0.65f, d / 8f));
    }

    /// <summary>Waits until <paramref name="success"/> holds, at most <see cref="JoinTimeout"/> seconds; past that it no longer asks.</summary>
    public static IEnumerator WaitWithTimeout(Func<bool> success)
    {
        if (success())
        {
            yield break;
        }

        yield return null;
        var timer = 0f;
        while (true)
        {
            timer += Time.DeltaTime;
            if (timer >= JoinTimeout || success())
            {
                yield break;
            }

            yield return null;
        }
    }

    public void SetEverythingUp()
    {
        if (Counted)
        {
            return;
        }

        Counted = true;
        var stats = StatsManager.Instance;
        stats.GamesFinished++;
        var reason = TempData.EndReason;
        var humansWon = TempData.DidHumansWin(reason);
        var winners = TempData.Winners;
        var tr = TranslationController.Instance;
        if (reason is GameOverReason.ImpostorDisconnect or GameOverReason.HumansDisconnect)
        {
            stats.AddDrawReason(reason);
            SetTitle(tr.GetString(reason == GameOverReason.ImpostorDisconnect ? StringNames.ImpostorDisconnected : StringNames.CrewmatesDisconnected));
            SoundManager.Instance.PlaySound(DisconnectStinger, false, 1f);
        }
        else
        {
            var you = winners.FirstOrDefault(static w => w.IsYou);
            if (you != null)
            {
                stats.AddWinReason(reason);
                SetTitle(tr.GetString(StringNames.Victory));
                if (BackgroundBar != null)
                {
                    BackgroundBar.Color = Palette.CrewmateBlue;
                }

                Telemetry.Instance.WonGame(you.ColorId, you.HatId);
            }
            else
            {
                stats.AddLoseReason(reason);
                SetTitle(tr.GetString(StringNames.Defeat));
                if (WinText != null)
                {
                    WinText.Color = new Color(1f, 0f, 0f, 1f);
                }
            }

            SoundManager.Instance.PlayDynamicSound(StingerName, humansWon ? CrewStinger : ImpostorStinger, false, GetStingerVol);
        }

        BuildLineUp(winners, humansWon);
    }

    /// <summary>The stingers' volume: full for about a third of a second, then fading as 1 / (0.75 + 0.75 t).</summary>
    public void GetStingerVol(AudioSource source, float dt)
    {
        _stingerTime += 0.75f * dt;
        source.Volume = Math.Clamp(1f / _stingerTime, 0f, 1f);
    }

    public IEnumerator CoBegin()
    {
        var color = WinText?.Color ?? Color.White;
        var position = WinText?.Transform.LocalPosition ?? Vector3.Zero;
        var timer = 0f;
        while (true)
        {
            timer += Time.DeltaTime;
            var p = Math.Min(1f, timer / OpeningDuration);
            if (Foreground != null)
            {
                Foreground.Radius = ForegroundRadius.ExpOutLerp(2f * p);
            }

            if (FrontMost != null)
            {
                FrontMost.Color = new Color(0f, 0f, 0f, Lerp(1f, 0f, 3f * p));
            }

            if (WinText != null)
            {
                WinText.Color = color with { A = Math.Clamp(1f - MathF.Pow(2f, -10f * p), 0f, 1f) };
                WinText.Transform.LocalPosition = position with { Y = TitleY - (0.3f * p) };
            }

            var before = timer;
            yield return null;
            if (before >= OpeningDuration)
            {
                break;
            }
        }

        FrontMost?.GameObject.SetActive(false);
    }

    public void ShowButtons()
    {
        FrontMost?.GameObject.SetActive(false);
        PlayAgainButton?.GameObject.SetActive(true);
        ExitButton?.GameObject.SetActive(true);
        if (PlayAgainButton != null && ExitButton != null)
        {
            ControllerManager.Instance.NewScene(MenuName, ExitButton, PlayAgainButton, [PlayAgainButton, ExitButton]);
        }
    }

    public void NextGame()
    {
        HideButtons();
        StartCoroutine(CoJoinGame());
    }

    /// <summary>
    /// Rejoins the same game. Without a client id after the wait the player leaves with the client's last reason,
    /// except that a reason still reading as the player's own choice (nothing recorded one since the connect reset
    /// it, as when the server never answers) leaves as an error instead.
    /// </summary>
    public IEnumerator CoJoinGame()
    {
        var client = QuorvaneClient.Instance;
        if (client == null)
        {
            yield break;
        }

        yield return Rejoin(client.JoinGame, () => client.ClientId, () => client.LastDisconnectReason, reason => client.ExitGame(reason));
    }

    /// <summary>The rejoin's steps over the client's calls, apart so that the timing can be checked without a server.</summary>
    internal static IEnumerator Rejoin(Action join, Func<int> clientId, Func<DisconnectReasons> lastReason, Action<DisconnectReasons> exit)
    {
        join();
        yield return WaitWithTimeout(() => clientId() >= 0);
        if (clientId() < 0)
        {
            var reason = lastReason();
            exit(reason == DisconnectReasons.ExitGame ? DisconnectReasons.Error : reason);
        }
    }

    public void Exit()
    {
        HideButtons();
        QuorvaneClient.Instance?.ExitGame(DisconnectReasons.ExitGame);
    }

    protected override void Start()
    {
        base.Start();
        SetEverythingUp();
        StartCoroutine(CoBegin());
        StartCoroutine(CoShowButtonsLater());
        ConsoleJoystick.SetMode_Menu();
    }

    // Escape is the keyboard's way out, as on the menus; the gamepad's back button reaches the exit through the menu.
    protected override void Update()
    {
        base.Update();
        if (ExitButton != null && ExitButton.GameObject.ActiveSelf && World.Input.WasKeyReleased(Key.Escape))
        {
            Exit();
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    private IEnumerator CoShowButtonsLater()
    {
        for (var t = 0f; t < ButtonsDelay; t += Time.DeltaTime)
        {
            yield return null;
        }

        ShowButtons();
    }

    private void HideButtons()
    {
        PlayAgainButton?.GameObject.SetActive(false);
        ExitButton?.GameObject.SetActive(false);
    }

    private void SetTitle(string text)
    {
        if (WinText != null)
        {
            WinText.Text = text;
        }
    }

    private void BuildLineUp(List<WinningPlayerData> winners, bool humansWon)
    {
        // A stable sort: the local player first when on the winning side, the rest in record order.
        var sorted = winners.Select((w, i) => (w, i)).OrderBy(static e => e.w.IsYou ? -1 : 0).ThenBy(static e => e.i).Select(static e => e.w).ToList();
        for (var i = 0; i < sorted.Count; i++)
        {
            var data = sorted[i];
            var figure = PoolablePlayer.Create(World, LineUp ?? Transform);
            figure.GameObject.Name = "Winner" + i;
            var (position, s) = Place(i);
            figure.Transform.LocalPosition = position;
            figure.Transform.LocalScale = new Vector3(s, s, 1f);
            var flip = i % 2 == 0;
            if (data.IsDead)
            {
                if (figure.Body != null)
                {
                    PlayerSprites.Show(figure.Body, GhostSprite);
                }

                figure.SetDeadFlipX(flip);
                figure.Skin?.SetGhost();
            }
            else
            {
                figure.SetFlipX(flip);
                figure.SetSkin(data.SkinId);
            }

            PlayerControl.SetPlayerMaterialColors(data.ColorId, figure.Body);
            figure.HatSlot?.SetHat(data.HatId, data.ColorId);
            if (data.IsDead && figure.HatSlot != null)
            {
                figure.HatSlot.Color = GhostHatTint;
            }

            if (figure.PetSlot != null)
            {
                PlayerControl.SetPetImage(data.PetId, data.ColorId, figure.PetSlot);
            }

            if (figure.NameText is { } name)
            {
                if (humansWon)
                {
                    name.GameObject.SetActive(false);
                }
                else
                {
                    // Drawn as plain text, so a name cannot restyle its line.
                    name.RichText = false;
                    name.Text = data.Name;
                    name.Color = data.IsImpostor ? Palette.ImpostorRed : Color.White;
                    name.Transform.LocalScale = new Vector3(1f / s, 1f / s, 1f);

                    // Above the hat, as in the match, where the bare head's place would put the name on it.
                    var local = name.Transform.LocalPosition;
                    var y = data.HatId == 0 ? PlayerControl.NamePositionWithoutHat.Y : PlayerControl.NamePositionWithHat.Y;
                    name.Transform.LocalPosition = local with { Y = y, Z = -15f };
                }
            }

            Figures.Add(figure);
        }
    }
}
