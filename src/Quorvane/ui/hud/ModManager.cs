using System.Numerics;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Hud;

/// <summary>A marker kept in the top-right corner once switched on; nothing in the game switches it on.</summary>
public sealed class ModManager : DestroyableSingleton<ModManager>
{
    public SpriteRenderer? ModStamp { get; set; }

    public Camera? LocalCamera { get; private set; }

    public void ShowModStamp()
    {
        if (ModStamp != null)
        {
            ModStamp.Visible = true;
        }
    }

    // After every frame step, so the stamp sits where the camera ended up this frame.
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (ModStamp is not { Visible: true })
        {
            return;
        }

        if (LocalCamera == null)
        {
            LocalCamera = (HudManager.InstanceExists ? HudManager.Instance.GetComponentInChildren<Camera>() : null) ?? Camera.Main;
        }

        if (LocalCamera == null)
        {
            return;
        }

        var local = AspectPosition.ComputePosition(AspectPosition.EdgeAlignments.RightTop, new Vector3(0.6f, 0.6f, 0.1f), LocalCamera.OrthographicSize, LocalCamera.Aspect);
        ModStamp.Transform.Position = LocalCamera.Transform.Position + local;
    }
}
