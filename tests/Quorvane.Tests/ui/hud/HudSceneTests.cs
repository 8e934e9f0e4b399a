/*
 * Builds the online HUD scene in a headless host, after registering the scene services on its
 * world, and checks that the HUD and its player camera are what those services hand out.
 */
using Engine.Hosting;
using Quorvane.Game.Seams;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Hud;

namespace Quorvane.Tests.Ui.Hud;

public sealed class HudSceneTests
{
    [Fact]
    public void TheOnlineSceneHasTheHudInFrontOfTheVisionShadowAndTheShadowInItsSlot()
    {
        using var host = new HeadlessHost("online");
        QuorvaneGame.RegisterSceneServices(host.World);
        using (host.Enter())
        {
            var hud = HudBuilder.BuildScene();
            host.RunFrames(2);

            Assert.Same(hud, host.World.GetService<IHudManager>());
            var collab = hud.UICamera!.GetComponent<ShadowCollab>()!;
            Assert.Same(collab.ShadowQuad, hud.ShadowQuad);
            // The smaller Z is the nearer one here, so the HUD draws over the shadow.
            Assert.True(hud.Transform.LocalPosition.Z < collab.ShadowQuad!.Transform.LocalPosition.Z);
            Assert.Same(hud.PlayerCam, host.World.GetService<IFollowerCamera>());
        }
    }
}
