/*
 * Runs the role card from one coroutine, CoBegin, which plays the stinger, dresses the card for
 * one side, animates the reveal and the fade frame by frame, and then destroys the object.
 * BeginCrewmate and BeginImpostor set the texts and colours and hand LineUp a placing function,
 * CrewPlace or ImpostorPlace, that turns a list index into a position and scale. The dressing must
 * come before the animation, which reads the title's colour and position once and then rewrites
 * them each step. The scene parts may be null, and the code that touches them skips a missing one.
 * OnEnable and OnDisable claim and release the world's slot for the playing intro.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Audio;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Seams;
using Quorvane.Game.Records;
using Quorvane.Ui.Art;

namespace Quorvane.Ui.Cutins;

/// <summary>
/// The role reveal of the match start: a card that tells the local player its role and shows its side's line-up
/// (and, to a crewmate, how many impostors there are), opened by a spotlight over three seconds and faded to black
/// in one. It destroys itself at the end; while it lives the local player cannot move.
/// </summary>
public sealed class IntroCutscene : Behaviour, IIntroCutscene
{
    /// <summary>The intro playing in this world; the composition root offers it as the world's service.</summary>
    internal static readonly SceneSlot<IntroCutscene> Live = new();

    /// <summary>
    /// Within this class BaseY and OffsetHeight shape only the impostor row, while OffsetWidth
    /// spaces only the crewmate row.
    /// </summary>
    public const float BaseY = -1f;
    public const float OffsetWidth = 0.9f;
    public const float OffsetHeight = 0.15f;
    public const float RevealDuration = 3f;
    public const float FadeDuration = 1f;
    public const float TitleY = 2.7f;

    public TextRenderer? Title { get; set; }

    public TextRenderer? ImpostorText { get; set; }

    public SpriteRenderer? BackgroundBar { get; set; }

    public SpotlightCover? Foreground { get; set; }

    public FloatRange ForegroundRadius { get; set; } = new(0.5f, 8f);

    public SpriteRenderer? FrontMost { get; set; }

    public AudioClip? IntroStinger { get; set; }

    /// <summary>The line-up as made; a gap for each entry without a record.</summary>
    public List<PoolablePlayer?> Figures { get; } = [];

    /// <summary>The crewmate line-up's place and scale for index <paramref name="i"/>.</summary>
    public static (Vector3 Position, float Scale) CrewPlace(int i)
    {
        // Integer division pairs the indices around the centre: 0 gives 0, 1 and 2 give 1, 3 and 4
        // give 2. Odd indices go right and even ones left. Index 3 has d = 2, so x = 0.9 * 2 *
        // 0.9375 = 1.6875, y is about -0.80 and the scale is 0.9125.
        var d = (i + 1) / 2;
        var side = i % 2 == 1 ? 1f : -1f;
        var x = side * OffsetWidth * d * Lerp(1f, 0.75f, d / 8f);
        var y = Lerp(-1.125f, 0f, d / 7f);
        // Index 0 gets a depth of its own, -8, far from the others, which start at -0.99 and step
        // by 0.01 per pair so that neighbouring pairs do not share a depth.
        var z = (i == 0 ? -8f : -1f) + (0.01f * d);
        return (new Vector3(x, y, z), Lerp(i == 0 ? 1.2f : 1f, 0.65f, d / 8f));
    }

    /// <summary>The impostor line-up's place and scale for index <paramref name="i"/>.</summary>
    public static (Vector3 Position, float Scale) ImpostorPlace(int i)
    {
        // Same pairing as the crewmate row, but with straight steps: index 2 has d = 1 on the
        // left, giving x = -1.5, y = -0.85 and scale 0.925.
        var d = (i + 1) / 2;
        var side = i % 2 == 1 ? 1f : -1f;
        var z = (i == 0 ? -8f : -1f) + (0.01f * d);
        return (new Vector3(side * 1.5f * d, BaseY + (OffsetHeight * d), z), 1f - (0.075f * d));
    }

    /// <summary>The crewmate's impostor count with its markup turned into colour tags.</summary>
    public static string ImpostorCountText(int count)
    {
        var tr = TranslationController.Instance;
        // Only a count of exactly one takes the singular string, which needs no number; zero goes
        // to the plural with the others.
        var text = count == 1 ? tr.GetString(StringNames.NumImpostorsS) : tr.GetString(StringNames.NumImpostorsP, count);
        return text.Replace("[FF1919FF]", "<color=#FF1919FF>", StringComparison.Ordinal).Replace("[]", "</color>", StringComparison.Ordinal);
    }

    public void BeginCrewmate(IReadOnlyList<PlayerControl?> yourTeam)
    {
        if (BackgroundBar != null)
        {
            var at = BackgroundBar.Transform.Position;
            // The shift is relative to where the bar stands, so each further call would lower it
            // by another 0.25.
            BackgroundBar.Transform.Position = at with { Y = at.Y - 0.25f };
            BackgroundBar.Color = Palette.CrewmateBlue;
        }

        // The adjusted impostor count depends on the number of players; without game data the size
        // of the team passed in stands in for it.
        var players = GameData.Instance?.PlayerCount ?? yourTeam.Count;
        if (ImpostorText != null)
        {
            ImpostorText.Text = ImpostorCountText(PlayerControl.GameOptions.GetAdjustedNumImpostors(players));
        }

        SetTitle(StringNames.Crewmate, Palette.CrewmateBlue);
        LineUp(yourTeam, CrewPlace, showNames: false);
    }

    public void BeginImpostor(IReadOnlyList<PlayerControl?> yourTeam)
    {
        ImpostorText?.GameObject.SetActive(false);
        SetTitle(StringNames.Impostor, Palette.ImpostorRed);
        LineUp(yourTeam, ImpostorPlace, showNames: true);
    }

    public IEnumerator CoBegin(IReadOnlyList<PlayerControl?> yourTeam, bool isImpostor)
    {
        // Played whether or not sound effects are allowed: the reveal is the match's start signal.
        SoundManager.Instance.PlaySound(IntroStinger, false, 1f);
        if (isImpostor)
        {
            BeginImpostor(yourTeam);
        }
        else
        {
            BeginCrewmate(yourTeam);
        }

        // Read after the Begin call so that the fade-in keeps the side's colour. Of the position
        // only X and Z survive, since each step writes Y from TitleY.
        var color = Title?.Color ?? Color.White;
        var position = Title?.Transform.LocalPosition ?? Vector3.Zero;
        var timer = 0f;
        while (true)
        {
            // The test uses the time before this step, so the frame that reaches three seconds is
            // still drawn with p = 1 before the loop ends. The fade then starts in the same step
            // that leaves the loop.
            var before = timer;
            if (before >= RevealDuration)
            {
                break;
            }

            timer += Time.DeltaTime;
            var p = Math.Min(1f, timer / RevealDuration);
            if (Foreground != null)
            {
                // The doubled progress reaches 1 at half time, so the spotlight's argument
                // completes its range after 1.5 seconds.
                Foreground.Radius = ForegroundRadius.ExpOutLerp(2f * p);
            }

            // The cover is clear once 3 * p reaches 1, one second in; the clamp in Lerp holds it
            // there.
            SetCover(Lerp(1f, 0f, 3f * p));
            if (Title != null)
            {
                // Opacity climbs fast and then levels off: 0 at p = 0, one half at p = 0.1 (0.3
                // seconds) and about 0.999 at the end. Meanwhile the title sinks from 2.7 to 2.4.
                Title.Color = color with { A = Math.Clamp(1f - MathF.Pow(2f, -10f * p), 0f, 1f) };
                Title.Transform.LocalPosition = position with { Y = TitleY - (0.3f * p) };
            }

            if (ImpostorText != null)
            {
                // The count stays invisible until p = 0.3 (0.9 seconds) and is fully shown at
                // about p = 0.63 (1.9 seconds). White lets the colour tags in the text show
                // unchanged.
                ImpostorText.Color = Color.White with { A = Lerp(0f, 1f, 3f * (p - 0.3f)) };
            }

            yield return null;
        }

        timer = 0f;
        while (timer < FadeDuration)
        {
            timer += Time.DeltaTime;
            // Here the factor works on seconds: the screen is black after a third of a second and
            // stays so for the rest of FadeDuration.
            SetCover(Lerp(0f, 1f, 3f * timer));
            yield return null;
        }

        Destroy(GameObject);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Live.Claim(World, this);
    }

    protected override void OnDisable()
    {
        Live.Release(World, this);
        base.OnDisable();
    }

    /// <summary>
    /// Clamping t is what lets callers pass factors beyond 0 to 1, such as 3 * p or a distant
    /// index, and rest at the end value.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    private void SetCover(float alpha)
    {
        if (FrontMost != null)
        {
            FrontMost.Color = new Color(0f, 0f, 0f, alpha);
        }
    }

    private void SetTitle(StringNames text, Color color)
    {
        if (Title != null)
        {
            Title.Text = TranslationController.Instance.GetString(text);
            Title.Color = color;
        }
    }

    private void LineUp(IReadOnlyList<PlayerControl?> team, Func<int, (Vector3 Position, float Scale)> place, bool showNames)
    {
        for (var i = 0; i < team.Count; i++)
        {
            // A null entry, a destroyed player and a player without data all end as null here.
            var data = team[i] is { } player && Exists(player) ? player.Data : null;
            if (data == null)
            {
                // The gap keeps Figures aligned with the team list, and since the index still
                // advances, the place in the row stays empty too.
                Figures.Add(null);
                continue;
            }

            var figure = PoolablePlayer.Create(World, Transform);
            figure.GameObject.Name = data.PlayerName + "Dummy";
            // Even indices, meaning the centre figure and those on the left, are flipped; the
            // right side is not.
            figure.SetFlipX(i % 2 == 0);
            var (position, s) = place(i);
            figure.Transform.LocalPosition = position;
            figure.Transform.LocalScale = new Vector3(s, s, 1f);
            PlayerControl.SetPlayerMaterialColors(data.ColorId, figure.Body);
            figure.SetSkin(data.SkinId);
            figure.HatSlot?.SetHat(data.HatId, data.ColorId);
            if (figure.PetSlot != null)
            {
                PlayerControl.SetPetImage(data.PetId, data.ColorId, figure.PetSlot);
            }

            if (figure.NameText is { } name)
            {
                if (showNames)
                {
                    // Plain text: a name cannot restyle its line.
                    name.RichText = false;
                    name.Text = data.PlayerName;
                    // The inverse scale cancels the figure's own, so names in the back pairs are
                    // as large as the front one: at s = 0.925 the text is scaled by about 1.081.
                    name.Transform.LocalScale = new Vector3(1f / s, 1f / s, 1f);
                }
                else
                {
                    name.GameObject.SetActive(false);
                }
            }

            Figures.Add(figure);
        }
    }
}
