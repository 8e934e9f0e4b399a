using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing.Animation;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Seams;

namespace Quorvane.Game.Players.Bodies;

/// <summary>
/// One kill scene of a player template: the killer's lunge, the body it leaves and where the body lies relative to
/// the victim. A kill picks one of the killer's scenes at random.
/// </summary>
public sealed class KillAnimation : Behaviour
{
    public SpriteAnimationClip BlurAnim { get; set; } = FigureClips.Instance.Kill;

    public Template BodyBlueprint { get; set; } = DeadBodyTemplate.Template;

    public Vector3 BodyOffset { get; set; }

    /// <summary>
    /// Holds or frees <paramref name="source"/>: its movement flag, and its smoothing and movement components.
    /// </summary>
    public static void SetMovement(PlayerControl source, bool canMove)
    {
        source.Moveable = canMove;
        source.MyPhysics?.ResetMoveState(false);
        if (source.NetTransform is { } sync)
        {
            sync.Enabled = canMove;
            sync.Halt();
        }

        if (source.MyPhysics is { } physics)
        {
            physics.Enabled = canMove;
        }
    }

    /// <summary>
    /// The kill as every client plays it: both players held, the body laid down hidden, the victim dead, the killer's
    /// lunge, the killer on the victim's spot, then everyone free and the body shown. Stopped early (a vent, a ladder
    /// or a reset stops the killer's routines), it still frees both players, shows the body and unlocks the camera,
    /// or the body could never be reported.
    /// </summary>
    public IEnumerator CoPerformKill(PlayerControl source, PlayerControl target)
    {
        var camera = World.GetService<IFollowerCamera>();
        var local = PlayerControl.LocalPlayer;
        var participant = ReferenceEquals(local, source) || ReferenceEquals(local, target);
        SetMovement(source, false);
        SetMovement(target, false);
        var bodyObject = World.Templates.Instantiate(BodyBlueprint);
        bodyObject.SetActive(false);
        var body = bodyObject.GetComponent<DeadBody>();
        var colorId = target.Data?.ColorId ?? 0;
        if (body != null)
        {
            body.ParentId = target.PlayerId;
            PlayerControl.SetPlayerMaterialColors(colorId, body.BodyRenderer);
            PlayerControl.SetPlayerMaterialColors(colorId, body.BloodSplatter);
        }

        var victimAt = target.Transform.Position;
        var x = victimAt.X + BodyOffset.X;
        var y = victimAt.Y + BodyOffset.Y;
        bodyObject.Transform.Position = new Vector3(x, y, y / 1000f);
        try
        {
            if (participant)
            {
                if (camera != null)
                {
                    camera.Locked = true;
                }

                local!.MyPhysics?.BeginTaskInput();
            }

            target.Die(DeathReason.Kill);
            if (source.MyAnim != null)
            {
                FigureAnimation.Play(source.MyAnim, source.MyRend, BlurAnim);
            }

            for (var waited = 0f; waited < BlurAnim.Length; waited += Time.DeltaTime)
            {
                yield return null;
            }

            var victimNow = target.Transform.Position;
            source.SnapTo(new Vector2(victimNow.X, victimNow.Y));
            if (source.MyAnim != null)
            {
                FigureAnimation.Play(source.MyAnim, source.MyRend, FigureClips.Instance.Idle);
            }
        }
        finally
        {
            SetMovement(source, true);
            SetMovement(target, true);
            if (Exists(bodyObject))
            {
                bodyObject.SetActive(true);
            }

            if (participant && camera != null)
            {
                camera.Locked = false;
            }
        }
    }
}
