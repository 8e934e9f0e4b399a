/*
 * Loads the panels scene in a headless host and checks, after a few frames, the values its popup,
 * gauge mask, cooldown fill and button glyph show. The constructor enters the world and loads the
 * scene, so the test body only runs frames and reads components.
 */
using Quorvane.Checks.Panels;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Core.Drawing;
using Quorvane.Frontend.Popups;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Checks.Tests.Panels;

public sealed class PanelsSceneTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new("panels");
    private readonly World.Scope _scope;

    public PanelsSceneTests()
    {
        _scope = _host.Enter();
        _host.World.Scenes.Register(PanelsScene.SceneName, PanelsScene.Build);
        _host.World.Scenes.LoadScene(PanelsScene.SceneName);
    }

    /// <summary>
    /// Undoes the setup in reverse: the scope is left before its host goes, and the log outlives
    /// both.
    /// </summary>
    public void Dispose()
    {
        _scope.Dispose();
        _host.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void ThePopupHoldsHalfOpenAndTheOtherPiecesShowTheirValues()
    {
        _host.RunFrames(12);

        var popup = _host.World.FindObjectOfType<GenericPopup>()!;
        Assert.Equal(0.5f, popup.Transform.LocalScale.X, 3);
        // A second reading at frame 22 matches the one at frame 12, which a popup merely passing
        // through half scale would fail.
        _host.RunFrames(10);
        Assert.Equal(0.5f, popup.Transform.LocalScale.X, 3);

        var mask = _host.World.FindObjectOfType<MaskRenderer>()!;
        Assert.Equal(new Vector3(PanelsScene.GaugeValue, 1f, 1f), mask.Transform.LocalScale);
        Assert.Equal(PanelsScene.CooldownPercent, _host.World.FindObjectOfType<RadialCooldownFill>()!.DrawnPercent);

        var glyph = _host.World.FindObjectOfType<ActionMapGlyphDisplay>()!;
        Assert.True(glyph.GameObject.ActiveSelf);
        Assert.Equal("Glyph A", glyph.Sr!.Sprite!.Name);
    }
}
