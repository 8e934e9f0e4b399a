/*
 * Checks the ejection scene from its verdict text to the state it leaves behind. Each test builds
 * a meeting world, starts the scene through Begin with a player's record or null for nobody, and
 * steps frames until it has finished. The results are read from the scene, the player records and
 * the calls and fades recorded by the HUD.
 */
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Game.Players.Ejection;
using Quorvane.Tests.Game.Players.Meetings;

namespace Quorvane.Tests.Game.Players.Ejection;

public sealed class ExileControllerTests
{
    /// <summary>
    /// Twelve seconds at 30 frames a second, 360 frames, which outlasts the scene so that its
    /// closing steps have run.
    /// </summary>
    private const int ToTheEnd = 12 * 30;

    // Each row: the second impostor (255 for none, dead when marked), the ejected id (255 for nobody), the tie,
    // confirmed roles, then the verdict, the impostors-left key and the count left. Player 4 is the impostor.
    [Theory]
    [InlineData(255, false, 4, false, true, StringNames.ExileTextSP, StringNames.ImpostorsRemainP, 0)]
    [InlineData(255, false, 1, false, true, StringNames.ExileTextSN, StringNames.ImpostorsRemainS, 1)]
    [InlineData(3, true, 4, false, true, StringNames.ExileTextPP, StringNames.ImpostorsRemainP, 0)]
    [InlineData(3, false, 1, false, true, StringNames.ExileTextPN, StringNames.ImpostorsRemainP, 2)]
    [InlineData(255, false, 1, false, false, StringNames.ExileTextNonConfirm, StringNames.ImpostorsRemainS, 1)]
    [InlineData(255, false, 255, true, true, StringNames.NoExileTie, StringNames.ImpostorsRemainS, 1)]
    [InlineData(255, false, 255, false, true, StringNames.NoExileSkip, StringNames.ImpostorsRemainS, 1)]
    public void TheVerdictAndTheImpostorsLeftFollowTheRolesAndTheResult(byte second, bool secondDead, byte ejected, bool tie, bool confirm, StringNames verdict, StringNames remaining, int left)
    {
        using var world = new MeetingWorld();
        world.Options.ConfirmImpostor = confirm;
        // Roles and deaths must be set before Begin, because the verdict and the count are read
        // straight after it, before any frame.
        if (second != 255)
        {
            world.In(() =>
            {
                world.Players[second].Data!.IsImpostor = true;
                // A dead second impostor still makes the verdict plural but is not counted as
                // left: with 3 dead and 4 ejected, the result is ExileTextPP and 0. The singular
                // key goes with a count of 1 only; 0 and 2 take the plural.
                world.Players[second].Data!.IsDead = secondDead;
            });
        }

        var scene = Begin(world, ejected, tie);
        Assert.Equal((verdict, remaining, left), scene.Keys);
        Assert.Equal(ejected != 255, scene.Player!.GameObject.ActiveSelf);

        world.Step(ToTheEnd);
        Assert.Equal(scene.CompleteString, scene.Text!.Text);
        // A leftover placeholder would mean that a name or count was never put into the text.
        Assert.DoesNotContain("{0}", scene.CompleteString, StringComparison.Ordinal);
        Assert.Equal(confirm, scene.ImpostorText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ATieKillsNobodyAndPlayResumes()
    {
        using var world = new MeetingWorld();
        var scene = Begin(world, 255, tie: true);
        world.Step(ToTheEnd);

        Assert.True(scene.Resumed);
        // The finished scene clears the static instance, which these tests take as the sign that
        // it is over.
        Assert.Null(world.In(() => ExileController.Instance));
        Assert.All(world.Players.Take(4), p => Assert.False(world.In(() => p.Data!.IsDead)));
        Assert.Equal("SetHudActive(True)", world.Match.Hud.Calls[^1]);
        Assert.Equal(Color.Clear, world.Match.Hud.Fades[^1].Target);
    }

    [Fact]
    public void ResumingPlayForgetsTheGamepadMenusLeftOpenSoThePlayerMayMove()
    {
        using var world = new MeetingWorld();
        var scene = Begin(world, 255, tie: true);
        // Opened after Begin, so the menu is still on the stack when the scene ends and has to be
        // cleared there.
        world.In(() => Quorvane.Ui.Input.ControllerManager.Instance.OpenOverlayMenu("Leftover", null, null));
        world.Step(ToTheEnd);

        Assert.True(scene.Resumed);
        Assert.Equal(0, world.In(() => Quorvane.Ui.Input.ControllerManager.Instance.OpenMenuCount));
    }

    [Fact]
    public void AnEjectedPlayerWhoseObjectLeftIsStillMarkedDead()
    {
        using var world = new MeetingWorld();
        // The record is fetched while the player object still exists; it outlives the object, and
        // the step lets the destruction take effect.
        var record = world.In(() => world.Players[2].Data!);
        world.In(() => EngineObject.Destroy(world.Players[2].GameObject));
        world.Step();
        Begin(world, record, tie: false);
        world.Step(ToTheEnd);

        Assert.True(record.IsDead);
        Assert.Null(world.In(() => ExileController.Instance));
    }

    [Fact]
    public void EjectingTheLastImpostorKeepsTheScreenBlackForTheEnd()
    {
        using var world = new MeetingWorld();
        // There is no second impostor here, so this ejection leaves none and the game is over:
        // play must not resume, the last fade stays black and the HUD is not switched back on.
        var scene = Begin(world, MeetingWorld.ImpostorId, tie: false);
        Assert.False(world.In(() => world.Players[0].CanMove));
        world.Step(ToTheEnd);

        Assert.False(scene.Resumed);
        Assert.True(world.In(() => world.Players[MeetingWorld.ImpostorId].Data!.IsDead));
        Assert.Equal(Color.Black, world.Match.Hud.Fades[^1].Target);
        Assert.DoesNotContain("SetHudActive(True)", world.Match.Hud.Calls);
    }

    [Fact]
    public void TheFigureFliesForSevenSecondsFromPastTheLeftEdgeToPastTheRight()
    {
        using var world = new MeetingWorld();
        var scene = Begin(world, 1, tie: false);
        Assert.Equal(7f, scene.Duration);
        world.Step(35);
        var start = scene.Player!.Transform.LocalPosition.X;
        // 207 frames are 6.9 s, three frames short of the whole flight, so the two samples lie
        // near its opposite ends.
        world.Step(7 * 30 - 3);
        var end = scene.Player.Transform.LocalPosition.X;
        Assert.True(start < -5f && end > 5f, $"the flight went from {start} to {end}");
        // The figure must also be turning while it flies.
        Assert.NotEqual(0f, scene.Player.Transform.LocalRotation);
    }

    /// <summary>
    /// 255 stands for nobody and becomes a null record; any other value is used as an index into
    /// the players.
    /// </summary>
    private static ExileController Begin(MeetingWorld world, byte ejected, bool tie) =>
        Begin(world, ejected == 255 ? null : world.In(() => world.Players[ejected].Data), tie);

    private static ExileController Begin(MeetingWorld world, Quorvane.Game.Records.GameData.PlayerInfo? ejected, bool tie) => world.In(() =>
    {
        var scene = world.Match.World.Templates.Instantiate(ExileTemplate.Template).GetComponent<ExileController>()!;
        scene.Begin(ejected, tie);
        return scene;
    });
}
