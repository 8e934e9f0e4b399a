using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Engine.Drawing.Animation;
using Engine.Input;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Hud;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;
using VornNet;

namespace Quorvane.Screens.Tasks.Spawn;

/// <summary>
/// The airship's start chooser, shown at the match start and after each ejection: a few of the map's places, in a
/// random choice, left to right. The player is hidden and parked off the map until it picks one, the countdown runs
/// out, or the screen is closed any other way; every way out lands it at an offered place, seen there by everyone.
/// </summary>
public sealed class SpawnInMinigame : Minigame
{
    public const string ScreenName = nameof(SpawnInMinigame);

    /// <summary>The local depth the chooser opens at, in front of every other screen.</summary>
    public const float ChooserDepth = -600f;

    public const float CountdownSeconds = 10f;

    public const int ButtonCount = 3;

    /// <summary>Where the player waits while it chooses: off every map, so nobody sees it at its old place.</summary>
    public static readonly Vector2 ParkPoint = DuzezizStatus.SpawnChooserParkPoint;

    private readonly List<SpawnLocation> _offered = [];

    public SpawnLocation[] Locations { get; set; } = [];

    public PassiveButton[] LocationButtons { get; set; } = [];

    public TextRenderer? Text { get; set; }

    public AudioClip? DefaultRolloverSound { get; set; }

    public UiElement? DefaultButtonSelected { get; set; }

    public List<UiElement> ControllerSelectable { get; } = [];

    public bool GotButton { get; private set; }

    /// <summary>The places on the buttons, in button order.</summary>
    public IReadOnlyList<SpawnLocation> Offered => _offered;

    /// <summary>The place the player was sent to, once chosen.</summary>
    public SpawnLocation? Chosen { get; private set; }

    public static GameObject Build() => Build(ScreenName);

    public static GameObject Build(string name)
    {
        var root = new GameObject(name);
        var screen = root.AddComponent<SpawnInMinigame>();
        MinigameArt.Panel(root, new Vector2(10f, 5.4f));
        ScreenKit.Text(root, "Title", new Vector2(0f, 2.3f), 0.4f, ScreenKit.Tr(StringNames.QCQstWhere));
        screen.Text = ScreenKit.Text(root, "Text", new Vector2(0f, -1.9f), 0.35f);
        screen.DefaultRolloverSound = SynthClips.Tone("SpawnRollover", 520f, 780f, 0.08f, 0.3f);
        var buttons = new PassiveButton[ButtonCount];
        for (var i = 0; i < ButtonCount; i++)
        {
            var x = (i - ((ButtonCount - 1) / 2f)) * 3.1f;
            var holder = ScreenKit.Child(root, "Location" + i, new Vector2(x, 0.2f), -0.2f);
            holder.AddComponent<SpriteRenderer>();
            holder.AddComponent<SpriteAnimationPlayer>();
            ScreenKit.Area(holder, SpawnLocation.ImageSize);
            buttons[i] = holder.AddComponent<PassiveButton>();
            holder.AddComponent<ButtonAnimRolloverHandler>();
            ScreenKit.Text(holder, "Name", new Vector2(0f, -0.35f), 0.3f);
            ScreenKit.Text(holder, "Key", new Vector2(-1.1f, 0.65f), 0.22f, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            screen.ControllerSelectable.Add(buttons[i]);
        }

        screen.LocationButtons = buttons;
        screen.DefaultButtonSelected = buttons[0];
        return root;
    }

    /// <summary>Opens the chooser under the main camera, or returns null when this map offers no place.</summary>
    public static SpawnInMinigame? Open(IReadOnlyList<SpawnLocation> locations)
    {
        if (locations.Count == 0 || PlayerControl.LocalPlayer == null)
        {
            return null;
        }

        return MinigameOpener.Open(ScreenName, null, null, null, ChooserDepth, screen => ((SpawnInMinigame)screen).Locations = [.. locations]) as SpawnInMinigame;
    }

    /// <summary>Ends in the first frame in which the chooser is closing, after at least one frame.</summary>
    public IEnumerator WaitForFinish()
    {
        yield return null;
        while (Exists(this) && AmClosing == CloseState.None)
        {
            yield return null;
        }
    }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        if (Locations.Length == 0 && ShipStatus.Instance is DuzezizStatus airship)
        {
            Locations = [.. airship.SpawnLocations.Select(SpawnLocation.For)];
        }

        ChooseOffered();
        for (var i = 0; i < LocationButtons.Length; i++)
        {
            SetUpButton(LocationButtons[i], i < _offered.Count ? _offered[i] : null);
        }

        var local = PlayerControl.LocalPlayer;
        if (local != null && _offered.Count > 0)
        {
            local.Visible = false;
            Snap(local, ParkPoint);
        }

        StartCoroutine(RunTimer());
        ControllerManager.Instance.OpenOverlayMenu(GameObject.Name, null, DefaultButtonSelected, ControllerSelectable);
        PlayerControl.HideCursorTemporarily();
        ConsoleJoystick.SetMode_Menu();
    }

    /// <summary>The countdown; at its end a random offered place is taken.</summary>
    public IEnumerator RunTimer()
    {
        for (var time = CountdownSeconds; ; time -= Time.DeltaTime)
        {
            if (time < 0f)
            {
                ClickRandom();
                yield break;
            }

            if (Text != null)
            {
                Text.Text = ScreenKit.Tr(StringNames.TimeRemaining, (int)MathF.Ceiling(time));
            }

            yield return null;
        }
    }

    /// <summary>Sends the player to <paramref name="location"/> and closes; ignored once closing.</summary>
    public void SpawnAt(SpawnLocation location)
    {
        if (AmClosing != CloseState.None)
        {
            return;
        }

        GotButton = true;
        Chosen = location;
        var local = PlayerControl.LocalPlayer;
        local?.Visible = true;
        StopAllCoroutines();
        if (local != null)
        {
            Snap(local, location.Location);
        }

        if (World.GetService<Quorvane.Game.Seams.IFollowerCamera>() is FollowerCamera follower)
        {
            follower.SnapToTarget();
        }

        Close();
    }

    public override void Close()
    {
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        if (!GotButton)
        {
            if (_offered.Count > 0)
            {
                ClickRandom();
            }
            else
            {
                PlayerControl.LocalPlayer?.Visible = true;
            }
        }

        base.Close();
    }

    protected override void Update()
    {
        base.Update();
        if (AmClosing != CloseState.None)
        {
            return;
        }

        var input = World.Input;
        for (var i = 0; i < _offered.Count; i++)
        {
            if (input.WasKeyPressed(Key.Digit1 + i) || input.WasKeyPressed(Key.Keypad1 + i))
            {
                LocationButtons[i].ReceiveClickUp();
                return;
            }
        }
    }

    protected override void OnDestroy()
    {
        ControllerManager.Instance.CloseOverlayMenu(GameObject.Name);
        base.OnDestroy();
    }

    /// <summary>A shuffled pick of as many places as there are buttons, shown left to right, top first where x ties.</summary>
    private void ChooseOffered()
    {
        var pool = new List<SpawnLocation>(Locations);
        for (var i = 0; i < pool.Count - 1; i++)
        {
            var j = UniformRandom.Range(i, pool.Count);
            (pool[i], pool[j]) = (pool[j], pool[i]);
        }

        _offered.Clear();
        _offered.AddRange(pool.Take(LocationButtons.Length));
        _offered.Sort((a, b) => a.Location.X != b.Location.X ? a.Location.X.CompareTo(b.Location.X) : b.Location.Y.CompareTo(a.Location.Y));
    }

    private void SetUpButton(PassiveButton button, SpawnLocation? location)
    {
        button.GameObject.SetActive(location != null);
        if (location == null)
        {
            return;
        }

        button.OnClick.Clear();
        button.OnClick.Add(() => SpawnAt(location));
        button.GetComponent<SpriteAnimationPlayer>()?.Stop();
        button.GetComponent<SpriteRenderer>()?.Sprite = location.Image;
        if (button.GetComponentInChildren<TextRenderer>() is { } name)
        {
            name.Text = ScreenKit.Tr(location.Name);
        }

        if (button.GetComponent<ButtonAnimRolloverHandler>() is { } rollover)
        {
            rollover.StaticOutImage = location.Image;
            rollover.RolloverAnim = location.Rollover;
            rollover.HoverSound = ScreenKit.Sfx ? location.RolloverSfx ?? DefaultRolloverSound : null;
        }
    }

    private void ClickRandom()
    {
        if (_offered.Count > 0)
        {
            LocationButtons[UniformRandom.Range(0, _offered.Count)].ReceiveClickUp();
        }
    }

    private static void Snap(PlayerControl player, Vector2 at)
    {
        if (player.NetTransform is { } sync && VornNetClient.Instance is { AmClient: true })
        {
            sync.RpcSnapTo(at);
        }
        else
        {
            player.SnapTo(at);
        }
    }
}
