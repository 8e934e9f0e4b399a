/*
 * Checks the role reveal's layout, wording and timing, and the emblem shown through the HUD.
 * Layout tests build a cutscene with Make, call BeginCrewmate or BeginImpostor and read the
 * figures without running frames. Timing tests wrap the routine in Sample, which calls back once a
 * frame, and then drive the host. Their frame numbers depend on the fixture's step of 0.05 s.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Quorvane.Core.Localisation;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Tests.Ui.Hud;
using Quorvane.Ui.Cutins;

namespace Quorvane.Tests.Ui.Cutins;

public sealed class IntroCutsceneTests : IDisposable
{
    /// <summary>
    /// At 0.05 s a frame the host runs 20 frames per simulated second; changing this moves each
    /// sampled frame number below.
    /// </summary>
    private readonly HudFixture _f = new(frameDelta: 0.05);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void FifteenCrewmatesPutTheLastPairAtTheBandsHeightAndTheLocalPlayerLargestInFront()
    {
        var team = Team(15);
        var intro = Make();
        intro.BeginCrewmate(team);

        // Index 0 is the local player, so the other fourteen form seven pairs and 13 and 14 are
        // the last, odd to the right and even to the left.
        foreach (var (index, side) in new[] { (13, 1f), (14, -1f) })
        {
            var figure = intro.Figures[index]!.Transform;
            Assert.Equal(0f, figure.LocalPosition.Y, 5);
            // The product 0.9 × 7 × 0.78125 is 4.921875, so the two figures stand at about +4.92
            // and -4.92.
            Assert.Equal(side * 0.9f * 7f * 0.78125f, figure.LocalPosition.X, 4);
            Assert.Equal(0.69375f, figure.LocalScale.X, 5);
        }

        var local = intro.Figures[0]!;
        AssertNear(new Vector3(0f, -1.125f, -8f), local.Transform.LocalPosition);
        Assert.Equal(1.2f, local.Transform.LocalScale.X, 5);
        Assert.False(local.NameText!.GameObject.ActiveSelf);
        Assert.Equal(_f.LocalRecord.PlayerName + "Dummy", local.GameObject.Name);
    }

    [Fact]
    public void ALoneImpostorStandsCentredWithItsNameAndTheCountIsHidden()
    {
        // The name holds markup on purpose: it must appear letter for letter, which is why
        // RichText is expected to be off.
        _f.LocalRecord.PlayerName = "<color=red>Vex";
        var intro = Make();
        intro.BeginImpostor([_f.Local]);

        var figure = Assert.Single(intro.Figures)!;
        AssertNear(new Vector3(0f, -1f, -8f), figure.Transform.LocalPosition);
        Assert.Equal(1f, figure.Transform.LocalScale.X);
        Assert.Equal("<color=red>Vex", figure.NameText!.Text);
        Assert.False(figure.NameText.RichText);
        Assert.False(intro.ImpostorText!.GameObject.ActiveSelf);
        Assert.Equal(TranslationController.Instance.GetString(StringNames.Impostor), intro.Title!.Text);
    }

    [Fact]
    public void AnEntryWithoutARecordLeavesItsGapAndTheOthersKeepTheirPlaces()
    {
        var team = Team(4);
        var intro = Make();
        // A figure's place follows from its index in the list, not from how many figures were
        // made, so the null at 1 must not shift 2 and 3.
        intro.BeginCrewmate([team[0], null, team[2], team[3]]);

        Assert.Null(intro.Figures[1]);
        AssertNear(IntroCutscene.CrewPlace(2).Position, intro.Figures[2]!.Transform.LocalPosition);
        AssertNear(IntroCutscene.CrewPlace(3).Position, intro.Figures[3]!.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(1, "There is <color=#FF1919FF>1 Impostor</color> on board")]
    [InlineData(2, "There are <color=#FF1919FF>2 Impostors</color> on board")]
    [InlineData(3, "There are <color=#FF1919FF>3 Impostors</color> on board")]
    public void TheCrewmatesCountNamesTheImpostorsInRed(int count, string expected)
    {
        Assert.Equal(expected, IntroCutscene.ImpostorCountText(count));
    }

    [Fact]
    public void TheRevealFadesTheTitleInAndShowsTheCountFromNineTenthsOfASecondThenDestroysItself()
    {
        var intro = Make();
        var samples = new Dictionary<int, (float Title, float Count)>();
        var frame = 0;
        _f.Hud.StartCoroutine(Sample(intro.CoBegin([_f.Local], isImpostor: false), () =>
        {
            frame++;
            samples[frame] = (intro.Title!.Color.A, intro.ImpostorText!.Color.A);
        }));
        // No frame has been run yet, so the first step of CoBegin must already have registered the
        // service and stopped the player from moving.
        Assert.NotNull(_f.World.GetService<IIntroCutscene>());
        Assert.False(_f.Local.CanMove);

        _f.Host.RunUntil(() => !EngineObject.Exists(intro), TimeSpan.FromSeconds(6), "the reveal ending");

        // 20 frames a second: frame 20 is 1 s in, frame 18 is 0.9 s.
        Assert.InRange(samples[20].Title, 0.88f, 0.92f);
        // Frame 17 is 0.85 s in, before the count starts to fade; frame 18 is the start of the
        // fade, where rounding may leave a trace of alpha; frame 19 must be visibly under way.
        Assert.Equal(0f, samples[17].Count);
        Assert.InRange(samples[18].Count, 0f, 1e-4f);
        Assert.True(samples[19].Count > 0.05f);
        Assert.Equal(1f, samples[40].Count);
        Assert.Contains(_f.Host.Audio.Requests, r => r.Action == "Play" && r.ClipName == CutinSounds.IntroStinger.Name);
        _f.Host.RunFrames(1);
        Assert.Null(_f.World.GetService<IIntroCutscene>());
    }

    [Fact]
    public void AKeyDuringTheEmblemsHoldEndsItWhileTheHandsRoutineGoesOn()
    {
        var emblem = _f.Hud.ShhhEmblem!;
        // The hand gets 3 s, longer than the text's part, so that it is still moving when the key
        // ends the hold.
        emblem.Duration = 3f;
        var done = false;
        emblem.GameObject.SetActive(true);
        _f.Hud.StartCoroutine(Sample(emblem.PlayAnimation(), () => { }, () => done = true));
        // Ten frames are 0.5 s, past the text's 0.2 s of delay and pulse, so the key press lands
        // inside the hold.
        _f.Host.RunFrames(10);
        Assert.False(done);
        Assert.Equal(Quorvane.Game.Players.Cosmetics.Palette.White, emblem.TextImage!.Color);

        _f.Host.Input.Press(Key.K);
        _f.Host.RunFrames(2);
        Assert.True(done);
        Assert.True(emblem.HandMoving);
        _f.Host.RunFor(TimeSpan.FromSeconds(3));
        Assert.False(emblem.HandMoving);
    }

    [Fact]
    public void TheEmblemsHoldRunsItsFullTwoSecondsWithoutAKey()
    {
        var emblem = _f.Hud.ShhhEmblem!;
        var frames = 0;
        var done = false;
        emblem.GameObject.SetActive(true);
        // The callback counts the frames the routine yields: 2.2 s at 0.05 s each is 44, and the
        // accepted range leaves a little room for frames spent on stepping.
        _f.Hud.StartCoroutine(Sample(emblem.PlayAnimation(), () => frames++, () => done = true));
        _f.Host.RunUntil(() => done, TimeSpan.FromSeconds(5), "the emblem ending");

        // The text's 0.1 s delay and 0.1 s pulse, then the 2 s hold, at 20 frames a second.
        Assert.InRange(frames, 43, 46);
    }

    /// <summary>
    /// Drives a routine by hand so that a callback can run after each frame's step. Nested
    /// enumerators go on a stack, and both entering and leaving one continue within the same frame,
    /// so nesting adds no frames to the count. A yielded value that is not an enumerator becomes a
    /// wait of one frame, whatever it is. The optional last action runs once the outermost routine
    /// has finished.
    /// </summary>
    private static IEnumerator Sample(IEnumerator routine, Action each, Action? after = null)
    {
        var stack = new Stack<IEnumerator>([routine]);
        while (stack.Count > 0)
        {
            if (!stack.Peek().MoveNext())
            {
                stack.Pop();
                continue;
            }

            if (stack.Peek().Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }

            each();
            yield return null;
        }

        after?.Invoke();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private IntroCutscene Make() =>
        _f.World.Templates.Instantiate(IntroArt.Cutscene, _f.Hud.Transform).GetComponent<IntroCutscene>()!;

    /// <summary>
    /// Puts the local player at index 0 and adds others with ids 1 to count - 1, so list index and
    /// player id agree for the added ones.
    /// </summary>
    private List<PlayerControl?> Team(int count)
    {
        var team = new List<PlayerControl?> { _f.Local };
        for (var i = 1; i < count; i++)
        {
            team.Add(_f.AddPlayer((byte)i));
        }

        return team;
    }
}
