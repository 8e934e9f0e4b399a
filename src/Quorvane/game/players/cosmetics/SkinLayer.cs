/*
 * Shows a skin as a clip on its own renderer, laid over the body. The state methods pick a clip
 * from the worn SkinData, and Play starts it and then works out the mirroring again, since that
 * depends on which clip is now current. A missing skin, clip or animator leads to SetGhost, which
 * empties the renderer. Assigning Skin alone changes nothing on screen until a state method runs;
 * SetSkin does both.
 */
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players.Figure;
using Engine.Drawing.Animation;

namespace Quorvane.Game.Players.Cosmetics;

/// <summary>
/// Plays the skin's clip for the body's state over the body. Skins drawn for both facings play their left clips
/// unmirrored; all others are mirrored with the body.
/// </summary>
public sealed class SkinLayer : Behaviour
{
    /// <summary>Where a run clip starts, so that the first step falls on the first frame of movement.</summary>
    public const float RunStartTime = 0.45833334f;

    private bool _flipped;

    public SpriteRenderer? Layer { get; set; }

    public SpriteAnimationPlayer? Animator { get; set; }

    /// <summary>The skin worn, or null for none.</summary>
    public SkinData? Skin { get; set; }

    /// <summary>Mirrors the skin; never while a left-facing clip plays.</summary>
    public bool Flipped
    {
        get => _flipped;
        set
        {
            // Keeps the wish even when it can't be shown now, so Play can apply it to the next
            // clip.
            _flipped = value;
            ApplyFlip();
        }
    }

    public bool Visible
    {
        set
        {
            if (Layer != null)
            {
                Layer.Visible = value;
            }
        }
    }

    public void SetSkin(uint skinId, bool isLeft)
    {
        Skin = HatManager.Instance.GetSkinById(skinId);
        SetIdle(isLeft);
    }

    public void SetIdle(bool isLeft)
    {
        if (Skin == null)
        {
            SetGhost();
            return;
        }

        // RunLeftAnim decides here too, so a skin that has it needs IdleLeftAnim as well: a null
        // clip clears the picture.
        var clip = isLeft && Skin.RunLeftAnim != null ? Skin.IdleLeftAnim : Skin.IdleAnim;
        // Repeated calls in the same state let the clip run on instead of restarting it.
        if (clip != null && Animator != null && Animator.IsPlayingClip(clip))
        {
            return;
        }

        Play(clip, 0f);
    }

    public void SetRun(bool isLeft)
    {
        if (Skin == null)
        {
            SetGhost();
            return;
        }

        var clip = isLeft && Skin.RunLeftAnim != null ? Skin.RunLeftAnim : Skin.RunAnim;
        if (clip != null && Animator != null && Animator.IsPlayingClip(clip))
        {
            return;
        }

        Play(clip, RunStartTime);
    }

    public void SetSpawn(bool isLeft, float time)
    {
        if (Skin == null)
        {
            SetGhost();
            return;
        }

        if (isLeft && Skin.SpawnLeftAnim != null)
        {
            // Clears the stored flag too, so later clips stay unmirrored until Flipped is set
            // again.
            Flipped = false;
            Play(Skin.SpawnLeftAnim, time);
        }
        else
        {
            Play(Skin.SpawnAnim, time);
        }
    }

    public void SetClimb(bool down) => PlayOrGhost(Skin == null ? null : down ? Skin.ClimbDownAnim : Skin.ClimbAnim);

    public void SetEnterVent(bool isLeft) =>
        PlayOrGhost(Skin == null ? null : isLeft && Skin.EnterLeftVentAnim != null ? Skin.EnterLeftVentAnim : Skin.EnterVentAnim);

    public void SetExitVent(bool isLeft) =>
        PlayOrGhost(Skin == null ? null : isLeft && Skin.ExitLeftVentAnim != null ? Skin.ExitLeftVentAnim : Skin.ExitVentAnim);

    /// <summary>Stops the skin and clears its picture.</summary>
    public void SetGhost()
    {
        if (Animator == null)
        {
            return;
        }

        Animator.Stop();
        if (Layer != null)
        {
            Layer.Sprite = null;
        }
    }

    public void SetMaskLayer(int layer) => Layer?.Properties.SetInt(HatParent.MaskLayerProperty, layer);

    private void PlayOrGhost(SpriteAnimationClip? clip)
    {
        if (Skin == null)
        {
            SetGhost();
            return;
        }

        Play(clip, 0f);
    }

    private void Play(SpriteAnimationClip? clip, float time)
    {
        if (Animator == null || clip == null)
        {
            SetGhost();
            return;
        }

        FigureAnimation.Play(Animator, Layer, clip, time);
        ApplyFlip();
    }

    private void ApplyFlip()
    {
        if (Layer == null)
        {
            return;
        }

        // With _flipped true, RunLeftAnim gives FlipX false, and a following ClimbAnim gives true.
        Layer.FlipX = _flipped && (Skin == null || !Skin.IsLeftClip(Animator?.CurrentClip));
    }
}
