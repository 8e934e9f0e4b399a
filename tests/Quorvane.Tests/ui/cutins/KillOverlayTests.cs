/*
 * Checks the overlay that plays kill cut-ins and meeting splashes: when it counts as open, how a
 * meeting queues behind a kill, which cut-in is chosen and what the figures wear and play. The
 * constructor sets up player 1 as killer and the local player as victim, with different colours.
 * Tests of the whole show go through Overlay and run the host until it closes, while Make builds a
 * single cut-in directly to inspect its dressing. RecordingSplash and Wait write to one event
 * list, from which the order of events is read.
 */
using System.Collections;
using Engine.Core;
using Engine.Drawing.Animation;
using Quorvane.Core.Util;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Records;
using Quorvane.Tests.Ui.Hud;
using Quorvane.Ui.Cutins;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Ui.Cutins;

public sealed class KillOverlayTests : IDisposable
{
    /// <summary>
    /// Sixty frames a second; the frame counts expected of the kill timeline rest on this step.
    /// </summary>
    private readonly HudFixture _f = new(frameDelta: 1.0 / 60.0);
    private readonly GameData.PlayerInfo _killer;
    private readonly GameData.PlayerInfo _victim;

    public KillOverlayTests()
    {
        // Seeds the generator behind the random choices, so that the picks made in a test repeat.
        UniformRandom.Seed(11);
        _killer = _f.AddPlayer(1).Data!;
        _killer.ColorId = 2;
        _killer.PetId = 1;
        _victim = _f.LocalRecord;
        _victim.ColorId = 5;
        _victim.HatId = 1;
    }

    private KillOverlay Overlay => (KillOverlay)_f.Hud.KillOverlay!;

    [Fact]
    public void TheOverlayIsOpenFromTheRequestUntilTheShowEndsAndAnIdleWaitEndsAtOnce()
    {
        Assert.False(Overlay.IsOpen);
        // With nothing showing, the first MoveNext already returns false, so a caller that waits
        // on an idle overlay loses no frame.
        Assert.False(Overlay.WaitForFinish().MoveNext());

        // The state is read before a frame runs: the request itself must open the overlay, create
        // the cut-in and stop the local player.
        Overlay.ShowKillAnimation(_killer, _victim);
        Assert.True(Overlay.IsOpen);
        Assert.NotNull(Overlay.Showing);
        Assert.False(_f.Local.CanMove);

        _f.Host.RunUntil(() => !Overlay.IsOpen, TimeSpan.FromSeconds(5), "the kill cut-in ending");
        Assert.Null(Overlay.Showing);
        // Inactive objects are searched as well, so a cut-in that was merely hidden instead of
        // destroyed would be found.
        Assert.Empty(_f.World.FindObjectsOfType<OverlayKillAnimation>(includeInactive: true));
        Assert.False(Overlay.FlameParent!.ActiveSelf);
        Assert.False(Overlay.Background!.Visible);
    }

    [Fact]
    public void AMeetingDuringAKillWaitsForTheKillsObjectAndTheMeetingsWaitEndsAfterItsSplash()
    {
        var events = new List<string>();
        // The factory gives the splash the test's own list, so its entries and the end of the wait
        // land in one sequence.
        var splash = new Template("TestSplash", () =>
        {
            var root = new GameObject("TestSplash");
            root.AddComponent<RecordingSplash>().Events = events;
            return root;
        });
        Overlay.ShowKillAnimation(_killer, _victim);
        var kill = Overlay.Showing!;
        // Three frames leave the kill still playing, so the meeting has to queue behind it.
        _f.Host.RunFrames(3);

        Overlay.ShowMeeting(splash, _victim);
        var waited = false;
        // This wait begins while the kill plays and the splash is queued; it has to cover both, so
        // its entry must come last.
        _f.Hud.StartCoroutine(Wait(Overlay.WaitForFinish(), () =>
        {
            waited = true;
            events.Add("wait ended");
        }));
        _f.Host.RunUntil(() => waited, TimeSpan.FromSeconds(5), "the meeting intro's wait");

        Assert.Equal(["made for " + _victim.PlayerId + " after kill gone", "splash start", "splash end", "wait ended"], events);
        Assert.False(EngineObject.Exists(kill));
    }

    [Fact]
    public void TheShipsMeetingSplashPlaysThroughTheOverlayDressedAsTheCaller()
    {
        _victim.ColorId = 7;
        Overlay.ShowMeeting(Quorvane.Game.Players.Meetings.MeetingCalledTemplate.Emergency, _victim);
        var splash = Assert.IsType<Quorvane.Game.Players.Meetings.MeetingCalledAnimation>(Overlay.Showing);
        Assert.True(splash.GameObject.ActiveSelf);

        var start = _f.World.Time.Time;
        _f.Host.RunUntil(() => !Overlay.IsOpen, TimeSpan.FromSeconds(5), "the splash ending");
        // The time is measured from the request to the closing of the overlay, and may be up to
        // 0.1 s short of ShowTime or 0.2 s over it.
        Assert.InRange(_f.World.Time.Time - start, Quorvane.Game.Players.Meetings.MeetingCalledAnimation.ShowTime - 0.1f, Quorvane.Game.Players.Meetings.MeetingCalledAnimation.ShowTime + 0.2f);
        Assert.False(EngineObject.Exists(splash));
    }

    [Theory]
    [InlineData(711, 400)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void WhileTheReportBannerHoldsItsWholeTextIsOnTheScreen(int width, int height)
    {
        // Text is measured with real font metrics, since the test compares the banner's width with
        // the screen's.
        _f.World.TextMeasurer = Engine.Drawing.Text.FontTextMeasurer.Inter();
        _f.World.ScreenWidth = width;
        _f.World.ScreenHeight = height;
        Overlay.ShowMeeting(Quorvane.Game.Players.Meetings.MeetingCalledTemplate.Report, _victim);
        var splash = Assert.IsType<Quorvane.Game.Players.Meetings.MeetingCalledAnimation>(Overlay.Showing);
        var label = splash.EmergencyText!.GameObject.GetComponentsInChildren<Engine.Drawing.TextRenderer>().Single();
        Assert.Equal("DEAD BODY REPORTED", label.Text);

        // The middle half of the slide, where the banner holds near the centre.
        var start = _f.World.Time.Time;
        var ends = new List<(float Left, float Right)>();
        while (_f.World.Time.Time - start < Quorvane.Game.Players.Meetings.MeetingCalledAnimation.ShowTime * 0.75f)
        {
            _f.Host.RunFrames(1);
            // Sampling starts after a quarter of the show and the loop stops at three quarters,
            // which leaves out the slide in and out, when the text may be partly off screen.
            if (_f.World.Time.Time - start > Quorvane.Game.Players.Meetings.MeetingCalledAnimation.ShowTime * 0.25f)
            {
                var camera = Engine.Drawing.Camera.Main!;
                var centre = label.Transform.Position.X - camera.Transform.Position.X;
                // The measured width is multiplied by the label's world scale to bring it into the
                // units of the camera's view, then halved to reach each end from the centre.
                var half = label.Measure().Width * label.Transform.LossyScale.X / 2f;
                ends.Add((centre - half, centre + half));
            }
        }

        using (_f.World.MakeCurrent())
        {
            // Half the visible width is the camera's half-height times the aspect ratio. For a
            // half-height of 3, 1280 by 720 gives 5.33 but 1024 by 768 just 4, which makes the
            // last case the tightest.
            var halfWidth = Engine.Drawing.Camera.Main!.OrthographicSize * width / height;
            // Assert.All passes on an empty list, so this makes sure that some samples were taken.
            Assert.NotEmpty(ends);
            Assert.All(ends, e => Assert.True(e.Left > -halfWidth && e.Right < halfWidth, $"The banner spans {e.Left:0.00} .. {e.Right:0.00} on a screen of half-width {halfWidth:0.00}."));
        }
    }

    [Fact]
    public void ASkinWithTwoCutInsGetsEitherAndASkinWithoutOrAGoneKillerGetsTheDefaults()
    {
        var skin = new SkinData { Name = "Two", KillAnims = ["A", "B"] };
        Overlay.SkinKillAnims["A"] = Named("A");
        Overlay.SkinKillAnims["B"] = Named("B");
        _killer.Object!.MyPhysics!.Skin!.Skin = skin;

        // If both cut-ins are equally likely, twelve shows miss one of them with odds of 1 in
        // 2048.
        var seen = new HashSet<string>();
        for (var i = 0; i < 12; i++)
        {
            Overlay.ShowKillAnimation(_killer, _victim);
            seen.Add(Overlay.Showing!.GameObject.Name);
            // Each cut-in runs to its end, so that Showing refers to the new request on the next
            // turn.
            _f.Host.RunUntil(() => !Overlay.IsOpen, TimeSpan.FromSeconds(5), "a cut-in ending");
        }

        Assert.Equal(["A", "B"], seen.Order());

        _killer.Object.MyPhysics.Skin.Skin = new SkinData { Name = "Plain" };
        Overlay.ShowKillAnimation(_killer, _victim);
        Assert.Contains(Overlay.Showing!.GameObject.Name, KillArt.Defaults.Select(t => t.Name));
        _f.Host.RunUntil(() => !Overlay.IsOpen, TimeSpan.FromSeconds(5), "a cut-in ending");

        // The skin with two cut-ins is put back first, so getting a default can be put down to the
        // missing killer and not to a plain skin.
        _killer.Object.MyPhysics.Skin.Skin = skin;
        EngineObject.Destroy(_killer.Object.GameObject);
        // One frame lets the destruction take effect; the killer's record is still passed in, but
        // its player object is gone.
        _f.Host.RunFrames(1);
        Overlay.ShowKillAnimation(_killer, _victim);
        Assert.Contains(Overlay.Showing!.GameObject.Name, KillArt.Defaults.Select(t => t.Name));
    }

    /// <summary>
    /// A null name means that the figure plays no skin clip: for RHM that is the killer, for None
    /// both figures.
    /// </summary>
    [Theory]
    [InlineData(KillAnimType.Stab, "KillStabImpostor", "KillStabVictim")]
    [InlineData(KillAnimType.Neck, "KillNeckImpostor", "KillNeckVictim")]
    [InlineData(KillAnimType.RHM, null, "KillRHMVictim")]
    [InlineData(KillAnimType.None, null, null)]
    public void EachBlowPlaysItsSkinsClipsOnTheTwoFigures(KillAnimType type, string? killerClip, string? victimClip)
    {
        // The two skins differ, and clip names begin with the skin's name, so a figure playing the
        // other's clip would fail.
        _killer.SkinId = 1;
        _victim.SkinId = 2;
        var animation = Make(type);
        var skins = HatManager.Instance;

        Assert.Equal(killerClip == null ? null : skins.GetSkinById(1).Name + " " + killerClip, animation.KillerParts!.Skin!.Animator!.CurrentClip?.Name);
        Assert.Equal(victimClip == null ? null : skins.GetSkinById(2).Name + " " + victimClip, animation.VictimParts!.Skin!.Animator!.CurrentClip?.Name);
        Assert.Equal(_victim.HatId, animation.VictimHat);
    }

    [Fact]
    public void APetWithoutAScaredClipIsHiddenOnBothFiguresAndOneWithItJoins()
    {
        var art = CosmeticArt.Instance;
        var calm = new PetData { Name = "Calm", IdleClip = art.Pets[1].IdleClip, WalkClip = art.Pets[1].WalkClip, SadClip = art.Pets[1].SadClip };
        // The new pet goes at the end, so the existing ids keep their meaning and its own id
        // equals the old count.
        HatManager.Instance.Fill(art.Hats, art.Skins, [.. art.Pets, calm]);
        var calmId = (uint)art.Pets.Count;

        _killer.PetId = calmId;
        _victim.PetId = calmId;
        var hidden = Make(KillAnimType.Stab);
        Assert.False(hidden.KillerParts!.PetSlot!.Visible);
        Assert.False(hidden.VictimParts!.PetSlot!.Visible);

        _killer.PetId = 1;
        _victim.PetId = 1;
        var shown = Make(KillAnimType.Stab);
        Assert.True(shown.KillerParts!.PetSlot!.Visible);
        // The killer's pet stays on its idle clip while the victim's plays the scared one, though
        // both are the same pet.
        Assert.Same(art.Pets[1].IdleClip, shown.KillerParts.PetSlot.GetComponent<SpriteAnimationPlayer>()!.CurrentClip);
        Assert.Same(art.Pets[1].ScaredClip, shown.VictimParts!.PetSlot!.GetComponent<SpriteAnimationPlayer>()!.CurrentClip);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutSoundEffectsNoStingerBlowOrRumbleAndTheSameTimeline(bool sfx)
    {
        Constants.LocalGameQuery.Value = () => true;
        // The headset flag is what switches the effects in this test: when it is false, no
        // stinger, blow or vibration may be requested.
        _f.World.Platform.HeadsetConnected = sfx;
        var hat = HatManager.Instance.GetHatById(_victim.HatId);

        Overlay.ShowKillAnimation(_killer, _victim);
        var animation = (OverlayKillAnimation)Overlay.Showing!;
        var start = _f.World.Time.FrameCount;
        var rumbled = false;
        var floor = false;
        // The vibration and the fallen hat are passing states, so they are polled each time the
        // condition is evaluated and latched with |=. Exists comes first because the cut-in can be
        // destroyed before the overlay reports itself closed, and its parts must not be read after
        // that.
        _f.Host.RunUntil(() =>
        {
            rumbled |= VibrationManager.Instance.CurrentLocalVibration.Count > 0;
            floor |= EngineObject.Exists(animation) && animation.VictimParts!.HatSlot!.FrontLayer!.Sprite == hat.FloorImage;
            return !Overlay.IsOpen;
        }, TimeSpan.FromSeconds(5), "the kill cut-in ending");
        // The parts add up to 15 + 80 + 10 + 1 = 106 frames, and the same range applies to both
        // cases because silence must not shorten the show.
        var frames = _f.World.Time.FrameCount - start;

        // Three beats of 5 frames, the clips' 80 frames, the flame's 10 and the last step.
        Assert.InRange(frames, 100, 112);
        Assert.True(floor, "the hat never fell");
        var plays = _f.Host.Audio.Requests.Where(r => r.Action == "Play").Select(r => r.ClipName).ToList();
        Assert.Equal(sfx ? 1 : 0, plays.Count(n => n == CutinSounds.KillStinger.Name));
        Assert.Equal(sfx ? 1 : 0, plays.Count(n => n == CutinSounds.KillBlow.Name));
        Assert.Equal(sfx, rumbled);
    }

    [Fact]
    public void EverySkinsVictimClipsTimeTheBlowBeforeTheHatFallsAndAllKillClipsLastTheCutIn()
    {
        foreach (var skin in CosmeticArt.Instance.Skins)
        {
            // Victims have five clips and killers four, as there is no killer clip for RHM.
            SpriteAnimationClip?[] victims = [skin.KillStabVictim, skin.KillTongueVictim, skin.KillShootVictim, skin.KillNeckVictim, skin.KillRHMVictim];
            SpriteAnimationClip?[] killers = [skin.KillStabImpostor, skin.KillTongueImpostor, skin.KillShootImpostor, skin.KillNeckImpostor];
            foreach (var clip in victims)
            {
                Assert.NotNull(clip);
                // The whole event list is compared, so a missing, extra or swapped event fails,
                // and the next check also rules out two events at the same time.
                Assert.Equal([CosmeticArt.KillSoundOperation, CosmeticArt.HatFloorOperation], clip.Events.Select(e => e.Operation));
                Assert.True(clip.Events[0].Time < clip.Events[1].Time, clip.Name);
            }

            // Killer clips carry no events, which leaves the victim's clip as the one that times
            // the blow and the hat.
            Assert.All(killers, c => Assert.Empty(c!.Events));
            Assert.All([.. victims, .. killers], c => Assert.Equal(KillArt.ClipLength, c!.Length, 4));
            Assert.All([.. victims, .. killers], c => Assert.False(c!.Loop));
        }
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Yields the routine as a nested one and leaves its stepping to the engine; the action runs
    /// when the engine resumes this wrapper.
    /// </summary>
    private static IEnumerator Wait(IEnumerator routine, Action after)
    {
        yield return routine;
        after();
    }

    /// <summary>
    /// Uses one name for both the template and the object it builds, so a test can tell from
    /// Showing which entry was picked.
    /// </summary>
    private static Template Named(string name) => new(name, () => KillArt.Build(name, KillAnimType.Stab));

    /// <summary>
    /// Builds a cut-in under the overlay without requesting a show, so no timeline runs. KillType
    /// is set before Initialize because the tests read the chosen clips directly after this call,
    /// without running a frame.
    /// </summary>
    private OverlayKillAnimation Make(KillAnimType type)
    {
        var made = _f.World.Templates.Instantiate(KillArt.Defaults[0], Overlay.Transform).GetComponent<OverlayKillAnimation>()!;
        made.KillType = type;
        made.Initialize(_killer, _victim);
        return made;
    }

    private sealed class RecordingSplash : OverlayAnimation
    {
        public List<string> Events { get; set; } = [];

        /// <summary>
        /// Records whether a kill cut-in still exists, even an inactive one, at the moment the
        /// overlay prepares the splash.
        /// </summary>
        public override void Initialize(GameData.PlayerInfo? playerInfo)
        {
            var kill = World.FindObjectsOfType<OverlayKillAnimation>(includeInactive: true);
            Events.Add("made for " + playerInfo?.PlayerId + (kill.Count == 0 ? " after kill gone" : " while kill lives"));
        }

        /// <summary>
        /// Ten frames separate the two entries, so a wait that ended too early would be logged
        /// between them.
        /// </summary>
        public override IEnumerator CoShow(KillOverlay parent)
        {
            Events.Add("splash start");
            for (var i = 0; i < 10; i++)
            {
                yield return null;
            }

            Events.Add("splash end");
        }
    }
}
