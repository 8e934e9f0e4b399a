/*
 * Runs the light rules on both sides of a started match, with real ships, players and game options
 * instead of hand-set lights. The constructor starts the match and steps host and client, so local
 * players and their lights exist before a test reads them. Each test then repeats its checks per
 * side, entering that side through In to change its state.
 */
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Systems;
using Quorvane.Testing.Net;
using Quorvane.Tests.Game.Ship;
using Quorvane.Ui.Effects;
using Xunit.Abstractions;

namespace Quorvane.Tests.Ui.Effects;

// Two clients in a match through the local game server: each one's own light follows the ship's radius rule.
public sealed class VisionMatchTests : IDisposable
{
    private readonly StartedMatch _match;
    private readonly GameClientHost _host;
    private readonly GameClientHost _client;

    public VisionMatchTests(ITestOutputHelper output)
    {
        _match = new StartedMatch(output, () => TestSystem.RegisterEverywhere(ShipSystemFactory.Current));
        _host = _match.Host;
        _client = _match.Client;
        _host.Step(2);
        _client.Step(2);
    }

    public void Dispose() => _match.Dispose();

    [Fact]
    public void TheLocalLightTakesTheShipsRadiusEveryFixedStep()
    {
        foreach (var side in (GameClientHost[])[_host, _client])
        {
            var local = side.LocalPlayer!;
            var light = Assert.IsType<LightSource>(local.MyLight);
            // The factor depends on the side's role, so the expected radius is worked out per side
            // instead of being fixed.
            var factor = side.In(() => local.Data!.IsImpostor ? PlayerControl.GameOptions.ImpostorLightMod : PlayerControl.GameOptions.CrewLightMod);
            Assert.Equal(side.Ship!.MaxLightRadius * factor, light.LightRadius, 4);

            side.In(() => side.Ship.MaxLightRadius = 2f);
            // One step must be enough for the light to take up the new maximum.
            side.Step();
            Assert.Equal(2f * factor, light.LightRadius, 4);
            Assert.All(LightFixture.Fan(light), v => Assert.True(v.Length() <= 2f * factor * LightSource.ReachFactor + 1e-3f));
        }
    }

    /// <summary>
    /// The radius is the maximum times the modifier, so the modifier alone decides: 0.34 lies just
    /// above one third and 0.3 just below.
    /// </summary>
    [Theory]
    [InlineData(1f, true, Renderer.MaskAlways)]
    [InlineData(0.34f, true, Renderer.MaskAlways)]
    [InlineData(0.3f, true, Renderer.MaskNever)]
    [InlineData(1f, false, Renderer.MaskNever)]
    public void ALitOnlyObjectShowsWhenTouchedOnlyWhileTheRadiusIsAboveAThirdOfTheMaximum(float lightMod, bool touched, int code)
    {
        foreach (var side in (GameClientHost[])[_host, _client])
        {
            var (lit, shape) = side.In(() =>
            {
                // Both modifiers get the same value so that the result does not depend on which
                // side is the impostor.
                PlayerControl.GameOptions.CrewLightMod = lightMod;
                PlayerControl.GameOptions.ImpostorLightMod = lightMod;
                var lamp = new GameObject("Lamp").AddComponent<NoShadowBehaviour>();
                var drawing = lamp.GameObject.AddComponent<ShapeRenderer>();
                lamp.Rend = drawing;
                return (lamp, drawing);
            });
            // Lets the light take its new radius before the touch is set, since the touch lasts
            // for one step only.
            side.Step();

            lit.DidHit = touched;
            side.Step();
            Assert.Equal(code, shape.Properties.GetInt(Renderer.MaskProperty));
            // The flag is cleared even when the radius was too small to show the object.
            Assert.False(lit.DidHit);
        }
    }
}
