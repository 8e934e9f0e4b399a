/*
 * Start finds the sprite renderer and animation player on this object and subscribes the two hover
 * handlers to its PassiveButton. Entering plays the clip and the sound, each only if set; leaving
 * stops the clip and puts the still image on the renderer. Without a PassiveButton nothing is
 * subscribed, so the handlers run only when called directly.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Engine.Drawing.Animation;
using Quorvane.Core.Audio;

namespace Quorvane.Ui.Widgets;

/// <summary>Hover feedback that plays a rollover clip on the button's picture and shows a still image when left.</summary>
public sealed class ButtonAnimRolloverHandler : Behaviour
{
    private SpriteRenderer? _target;
    private SpriteAnimationPlayer? _animTarget;

    public ProceduralSprite? StaticOutImage { get; set; }

    public SpriteAnimationClip? RolloverAnim { get; set; }

    public AudioClip? HoverSound { get; set; }

    public void DoMouseOver()
    {
        if (_animTarget != null && RolloverAnim != null)
        {
            _animTarget.Play(RolloverAnim, 1f);
        }

        if (HoverSound != null)
        {
            SoundManager.Instance.PlaySound(HoverSound, false, 1f);
        }
    }

    public void DoMouseOut()
    {
        // The clip is stopped before the still image is assigned below; a null StaticOutImage
        // leaves the renderer with no sprite.
        _animTarget?.Stop();
        if (_target != null)
        {
            _target.Sprite = StaticOutImage;
        }
    }

    protected override void Start()
    {
        _target = GetComponent<SpriteRenderer>();
        _animTarget = GetComponent<SpriteAnimationPlayer>();
        var button = GetComponent<PassiveButton>();
        if (button != null)
        {
            button.OnMouseOver += DoMouseOver;
            button.OnMouseOut += DoMouseOut;
        }
    }
}
