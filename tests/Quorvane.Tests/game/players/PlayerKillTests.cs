/*
 * Checks what MurderPlayer, Exiled, Die and Revive do to the players, the body, the task list, the
 * cooldown and the statistics. Each case builds a MatchWorld, places players by hand and makes at
 * most one of them this client's own, since statistics, ghost texts and the cooldown depend on who
 * is local. A kill has two stages: the call itself marks the victim dead, holds both players and
 * makes a hidden body, and the scene played over the next frames shows the body and frees them.
 * Tests therefore read state either straight after the call or after running past the clip's
 * length.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Testing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Bodies;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Ship.Variants;
using Quorvane.Game.Records;

namespace Quorvane.Tests.Game.Players;

public sealed class PlayerKillTests : IDisposable
{
    /// <summary>
    /// Declared before the world because field initialisers run in order, so the log is already
    /// being captured while the world is built.
    /// </summary>
    private readonly LogCapture _log = new();
    private readonly MatchWorld _world = new();

    public void Dispose()
    {
        // The world goes first, so that what it logs while closing still reaches the capture.
        _world.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// The single thing wrong with the kill in each case of the test below.
    /// </summary>
    public enum BadKill
    {
        DeadKiller,
        CrewKiller,
        DisconnectedKiller,
        NoTarget,
        ImpostorVictim,
        SelfKill,
    }

    [Theory]
    [InlineData(BadKill.DeadKiller)]
    [InlineData(BadKill.CrewKiller)]
    [InlineData(BadKill.DisconnectedKiller)]
    [InlineData(BadKill.NoTarget)]
    [InlineData(BadKill.ImpostorVictim)]
    [InlineData(BadKill.SelfKill)]
    public void BadKillsAreRefusedAndChangeNothing(BadKill kind)
    {
        _log.Expect(LogLevel.Warning, "Bad kill from 0 to");
        // Both roles are right unless the case is about them, so each refusal has one cause. A
        // killer who is not an impostor, for example, still has a living crew victim in reach.
        var killer = _world.AddPlayer(0, Vector2.Zero, impostor: kind != BadKill.CrewKiller);
        var victim = _world.AddPlayer(1, new Vector2(0.5f, 0f), impostor: kind == BadKill.ImpostorVictim);
        _world.In(() =>
        {
            killer.Data!.IsDead = kind == BadKill.DeadKiller;
            killer.Data.Disconnected = kind == BadKill.DisconnectedKiller;
            killer.MurderPlayer(kind switch
            {
                BadKill.NoTarget => null,
                BadKill.SelfKill => killer,
                _ => victim,
            });
        });
        // Thirty frames give a kill that was wrongly started time to show itself.
        _world.Step(30);

        Assert.False(_world.In(() => victim.Data!.IsDead));
        Assert.Equal(Layers.Players, _world.In(() => victim.GameObject.Layer));
        // Hidden bodies are searched too, because a kill makes its body inactive at first and a
        // plain search would miss it.
        Assert.Empty(_world.In(() => _world.World.FindObjectsOfType<DeadBody>(includeInactive: true)));
        // A missing target is logged as -1. The other cases match only up to the target's id,
        // which is 0 for the self-kill and 1 for the rest.
        _log.AssertLogged(LogLevel.Warning, kind == BadKill.NoTarget ? "Bad kill from 0 to -1" : "Bad kill from 0 to ");
    }

    [Fact]
    public void ASecondKillOfTheSameVictimIsRefused()
    {
        // A victim who is already dead is caught by a different check from the bad kills above,
        // with its own message.
        _log.Expect(LogLevel.Warning, "Missing target data for kill");
        var killer = _world.AddPlayer(0, Vector2.Zero, impostor: true);
        var victim = _world.AddPlayer(1, new Vector2(0.5f, 0f));
        _world.In(() => killer.MurderPlayer(victim));
        _world.Step(30);
        _world.In(() => killer.MurderPlayer(victim));
        _world.Step(30);

        Assert.Single(_world.In(() => _world.World.FindObjectsOfType<DeadBody>()));
        _log.AssertLogged(LogLevel.Warning, "Missing target data for kill");
    }

    [Fact]
    public void AKillTurnsTheVictimIntoAGhostAndLeavesItsBodyOnceTheLungeEnds()
    {
        var killer = _world.AddPlayer(0, Vector2.Zero, impostor: true);
        // Id 3 differs from the killer's 0, so the body's ParentId below shows that it belongs to
        // the victim.
        var victim = _world.AddPlayer(3, new Vector2(0.6f, 0.2f));
        // Read from the transform and not taken from the vector above, because AddPlayer places
        // the feet there and the transform is offset from them.
        var victimAt = _world.In(() => victim.Transform.Position);
        _world.In(() => killer.MurderPlayer(victim));

        // No frame has run since the kill, so all five values are set by the call itself and not
        // by the scene.
        var held = _world.In(() => (killer.Moveable, victim.Moveable, victim.Data!.IsDead, victim.GameObject.Layer, TempData.LastDeathReason));
        // The body exists from the start of the kill but is inactive until the lunge ends.
        var hidden = _world.In(() => _world.World.FindObjectsOfType<DeadBody>(includeInactive: true).Single());
        Assert.Equal((false, false, true, Layers.Ghost, DeathReason.Kill), held);
        Assert.False(_world.In(() => hidden.GameObject.ActiveSelf));

        // The extra tenth of a second carries the run past the clip's last frame.
        _world.Client.Host.RunFor(TimeSpan.FromSeconds(FigureClips.KillClipLength + 0.1));
        _world.In(() =>
        {
            var body = _world.World.FindObjectsOfType<DeadBody>().Single();
            Assert.Equal((byte)3, body.ParentId);
            Assert.Equal(DeadBody.BodyTag, body.GameObject.Tag);
            Assert.Equal(Layers.Players, body.GameObject.Layer);
            Assert.True(body.MyCollider!.IsTrigger);
            Assert.Equal(victimAt.X, body.Transform.Position.X, 4);
            // A body's depth is its height divided by 1000, so y 0.5 gives z 0.0005. Smaller z is
            // drawn in front, which puts bodies lower on the screen before higher ones.
            Assert.Equal(victimAt.Y / 1000f, body.Transform.Position.Z, 6);
            Assert.True(killer.Moveable);
            Assert.True(victim.Moveable);

            // The killer ends on the victim's spot.
            Assert.Equal(victimAt.X, killer.Transform.Position.X, 4);
        });
    }

    // Each row: which player is this client's own (0 the killer, 1 the victim, 2 an onlooker).
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void TheKillSceneTakesAParticipantsGamepadToTheTaskMapAndHidesItsCursor(byte local, bool participant)
    {
        var killer = _world.AddPlayer(0, Vector2.Zero, impostor: true, local: local == 0);
        var victim = _world.AddPlayer(1, new Vector2(0.5f, 0f), local: local == 1);
        var onlooker = _world.AddPlayer(2, new Vector2(-2f, 0f), local: local == 2);
        // The player belonging to this client, whose input handler is read below.
        var own = local switch { 0 => killer, 1 => victim, _ => onlooker };
        // Starting in gameplay mode makes the outcome clear: task mode can only come from the
        // kill, and an onlooker has to stay where it was.
        _world.In(Quorvane.Ui.Input.Gamepad.ConsoleJoystick.SetMode_Gameplay);
        _world.In(() => killer.MurderPlayer(victim));

        _world.In(() =>
        {
            Assert.Equal(participant ? Quorvane.Ui.Input.Gamepad.ConsoleJoystickMode.Task : Quorvane.Ui.Input.Gamepad.ConsoleJoystickMode.Gameplay, Quorvane.Ui.Input.Gamepad.ConsoleJoystick.Mode);
            Assert.Equal(participant, own.MyPhysics!.InputHandler!.Enabled);
        });
    }

    [Fact]
    public void AKillSceneStoppedEarlyStillFreesBothPlayersAndShowsTheBody()
    {
        var killer = _world.AddPlayer(0, Vector2.Zero, impostor: true);
        var victim = _world.AddPlayer(1, new Vector2(0.5f, 0f));
        _world.In(() => killer.MurderPlayer(victim));
        // Two frames leave the scene under way, with both players held and the body still hidden.
        _world.Step(2);
        // Stops the killer's running scene. Its ending work must happen all the same, or both
        // players would stay unable to move and the body would never appear.
        _world.In(() => killer.MyPhysics!.ResetMoveState(true));
        _world.Step();

        _world.In(() =>
        {
            Assert.True(killer.Moveable);
            Assert.True(victim.Moveable);
            Assert.True(_world.World.FindObjectsOfType<DeadBody>().Single().GameObject.ActiveSelf);
        });
    }

    [Fact]
    public void AKilledLocalPlayerSeesItsOwnGhostWhileTheLivingStillSeeNoGhosts()
    {
        var killer = _world.AddPlayer(0, Vector2.Zero, impostor: true);
        var victim = _world.AddPlayer(1, new Vector2(0.5f, 0f), local: true);
        var other = _world.AddPlayer(2, new Vector2(-2f, 0f));
        // AddPlayer makes the victim local only after its own step, so this frame is its first as
        // the local player.
        _world.Step();
        _world.In(() => killer.MurderPlayer(victim));
        _world.Client.Host.RunFor(TimeSpan.FromSeconds(FigureClips.KillClipLength + 0.5));

        _world.In(() =>
        {
            Assert.True(victim.Data!.IsDead);
            Assert.True(victim.Visible);
            Assert.True(victim.MyRend!.IsDrawn);
            Assert.True(other.MyRend!.IsDrawn);

            // The killer ends on the ghost's spot, over the body: the ghost's figure is drawn in front of both.
            var body = _world.World.FindObjectsOfType<DeadBody>().Single();
            // The camera sees smaller z in front, so the ghost needs the lowest value of the three
            // figures.
            var ghostZ = victim.MyRend.Transform.Position.Z;
            Assert.True(ghostZ < killer.MyRend!.Transform.Position.Z && ghostZ < body.BodyRenderer!.Transform.Position.Z,
                $"The ghost's figure at z {ghostZ} is behind its killer ({killer.MyRend.Transform.Position.Z}) or its body ({body.BodyRenderer!.Transform.Position.Z}).");
            // The killer's figure keeps its own depth, so the order comes from moving the ghost
            // forward and not from pushing the killer back.
            Assert.Equal(0f, killer.MyRend.Transform.LocalPosition.Z);
        });
    }

    [Theory]
    [InlineData(true, StringNames.GhostDoTasks, 2)]
    [InlineData(false, StringNames.GhostIgnoreTasks, 1)]
    public void TheKilledLocalPlayerGetsTheGhostTextFirst(bool ghostsDoTasks, StringNames text, int entries)
    {
        var killer = _world.AddPlayer(0, Vector2.Zero, impostor: true);
        var victim = _world.AddPlayer(1, new Vector2(0.5f, 0f), local: true);
        _world.In(() =>
        {
            PlayerControl.GameOptions = new GameOptionsData { GhostsDoTasks = ghostsDoTasks };
            // Deals the victim one task from template 0, so its list has something to keep or lose
            // when it dies.
            _world.Records.SetTasks(1, [0]);
        });
        _world.Step();
        _world.In(() => killer.MurderPlayer(victim));

        _world.In(() =>
        {
            // Two entries are the ghost text followed by the dealt task. One entry means the task
            // was removed because ghosts do none.
            Assert.Equal(entries, victim.MyTasks.Count);
            Assert.Equal(TranslationController.Instance.GetString(text), Assert.IsType<ImportantTextTask>(victim.MyTasks[0]).Text);
            Assert.Equal(1u, StatsManager.Instance.TimesMurdered);
            // The killer is simulated in the same process but is not the local player, so its kill
            // is not counted here.
            Assert.Equal(0u, StatsManager.Instance.ImpostorKills);
        });
    }

    [Theory]
    [InlineData(true, StringNames.GhostImpostor)]
    [InlineData(false, StringNames.GhostDoTasks)]
    public void AnEjectedPlayerHoldsTheGhostTextOfItsSide(bool impostor, StringNames text)
    {
        var player = _world.AddPlayer(0, Vector2.Zero, impostor: impostor, local: true);
        // The impostor is dealt the same task as the crew member, yet ends with the ghost text
        // alone, while the crew member keeps the task behind its text.
        _world.In(() => _world.Records.SetTasks(0, [0]));
        _world.Step();
        // The options are not set in this test, so the crew row relies on ones that let ghosts do
        // tasks.
        _world.In(player.Exiled);

        _world.In(() =>
        {
            Assert.True(player.Data!.IsDead);
            Assert.Equal(DeathReason.Exile, TempData.LastDeathReason);
            Assert.Equal(TranslationController.Instance.GetString(text), Assert.IsType<ImportantTextTask>(player.MyTasks[0]).Text);
            Assert.Equal(impostor ? 1 : 2, player.MyTasks.Count);
            Assert.Equal(1u, StatsManager.Instance.TimesEjected);
        });
    }

    [Fact]
    public void TheKillersOwnClientCountsTheKillAndRestartsItsCooldownWhileEveryDeathLowersThePenalty()
    {
        var killer = _world.AddPlayer(0, Vector2.Zero, impostor: true, local: true);
        var victim = _world.AddPlayer(1, new Vector2(0.5f, 0f));
        _world.In(() =>
        {
            PlayerControl.GameOptions = new GameOptionsData { KillCooldown = 25f };
            StatsManager.Instance.BanPoints = 3f;
            killer.MurderPlayer(victim);
            // All of this is read in the same call as the kill, before a frame can count the timer
            // down from 25.
            Assert.Equal(25f, killer.KillTimer);
            Assert.Equal((25f, 25f), _world.Buttons.CoolDown);
            Assert.Equal(1u, StatsManager.Instance.ImpostorKills);
            Assert.Equal(0u, StatsManager.Instance.TimesMurdered);
            // One death takes one point off, from 3 to 2, here on the killer's client.
            Assert.Equal(2f, StatsManager.Instance.BanPoints);
            Assert.Equal(DateTime.MinValue, StatsManager.Instance.LastGameStarted);
        });
    }

    [Fact]
    public void AKillCooldownOptionOfZeroLeavesTheTimerAlone()
    {
        var killer = _world.AddPlayer(0, Vector2.Zero, impostor: true, local: true);
        var victim = _world.AddPlayer(1, new Vector2(0.5f, 0f));
        _world.In(() =>
        {
            PlayerControl.GameOptions = new GameOptionsData { KillCooldown = 0f };
            // 7 is a marker: a restart with the zero option would overwrite it, so finding it
            // unchanged shows that the restart was skipped.
            killer.KillTimer = 7f;
            killer.MurderPlayer(victim);
            Assert.Equal(7f, killer.KillTimer);
        });
    }

    [Fact]
    public void ReviveBringsAGhostBackToThePlayersLayer()
    {
        var player = _world.AddPlayer(0, Vector2.Zero, local: true);
        _world.In(() =>
        {
            // Die is called directly, without a killer, so no scene or lunge is involved.
            player.Die(DeathReason.Kill);
        });
        // The figure's depth is changed by later frames and not by Die itself, so a few must pass
        // before it is read. The same holds after Revive.
        _world.Client.Host.RunFor(TimeSpan.FromSeconds(0.1));
        _world.In(() =>
        {
            // Below zero means the ghost's figure has been moved towards the camera; Revive has to
            // bring it back to exactly 0.
            Assert.True(player.MyRend!.Transform.LocalPosition.Z < 0f);
            player.Revive();
        });
        _world.Client.Host.RunFor(TimeSpan.FromSeconds(0.1));
        _world.In(() =>
        {
            Assert.Equal(0f, player.MyRend!.Transform.LocalPosition.Z);
            Assert.False(player.Data!.IsDead);
            Assert.Equal(Layers.Players, player.GameObject.Layer);
            Assert.Equal(PlayerControl.AliveNameMask, player.NameText!.Properties.GetInt(PlayerControl.MaskProperty));
        });
    }
}
