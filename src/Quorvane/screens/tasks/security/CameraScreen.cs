using System.Collections;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Screens.Tasks.Security;

/// <summary>
/// What the two camera screens share: the following camera held still while one is open, the picture tube
/// switching on and off over the monitor, and the feeds cut to static under the simple comms sabotage.
/// </summary>
public abstract class CameraScreen : Minigame
{
    private bool _lockedCamera;

    /// <summary>Everything inside the monitor; hidden while the tube switches on and off.</summary>
    public GameObject? Viewables { get; set; }

    public MeshRenderer? FillQuad { get; set; }

    public FeedStatic? StaticMaterial { get; set; }

    public bool IsStatic { get; protected set; }

    public override void Begin(PlayerTask? task)
    {
        base.Begin(task);
        if (World.GetService<IFollowerCamera>() is { } follower)
        {
            follower.Locked = true;
            _lockedCamera = true;
        }
    }

    protected override IEnumerator CoAnimateOpen() => PictureTube.CoOpen(FillQuad, Viewables, () => Time.DeltaTime);

    protected override IEnumerator CoDestroySelf()
    {
        UnlockCamera();
        yield return PictureTube.CoClose(FillQuad, Viewables, () => Time.DeltaTime);
        Destroy(GameObject);
    }

    /// <summary>A screen removed at once still frees the following camera it held.</summary>
    protected override void OnDestroy()
    {
        UnlockCamera();
        base.OnDestroy();
    }

    /// <summary>Static while the simple comms sabotage is on the player; live again once no comms repair is.</summary>
    protected void FollowComms()
    {
        var local = PlayerControl.LocalPlayer;
        if (IsStatic)
        {
            if (!PlayerTask.PlayerHasTaskOfType<IHudOverrideTask>(local))
            {
                IsStatic = false;
                ShowFeeds();
            }
        }
        else if (PlayerTask.PlayerHasTaskOfType<HudOverrideTask>(local))
        {
            IsStatic = true;
            ShowCommsStatic();
        }
    }

    /// <summary>The feeds back on their viewports, the sabotage captions hidden.</summary>
    protected abstract void ShowFeeds();

    /// <summary>Static and the sabotage caption on every viewport.</summary>
    protected abstract void ShowCommsStatic();

    private void UnlockCamera()
    {
        if (_lockedCamera && World.GetService<IFollowerCamera>() is { } follower)
        {
            follower.Locked = false;
        }

        _lockedCamera = false;
    }
}
