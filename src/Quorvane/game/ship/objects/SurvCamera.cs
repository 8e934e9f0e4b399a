using System.Numerics;
using Engine.Core;
using Engine.Drawing.Animation;

namespace Quorvane.Game.Ship.Objects;

/// <summary>A security camera of the map, shown by the camera screens; it sweeps with its light lit while someone watches.</summary>
public class SurvCamera : Behaviour
{
    public string CamName { get; set; } = string.Empty;

    /// <summary>Key of the localised name.</summary>
    public string NewName { get; set; } = string.Empty;

    public float CamSize { get; set; } = 3f;

    public float CamAspect { get; set; } = 1f;

    public Vector2 Offset { get; set; }

    /// <summary>The players that show the camera; when none are set, those on the same object are taken at creation.</summary>
    public List<SpriteAnimationPlayer> Images { get; } = [];

    public SpriteAnimationClip OnAnim { get; set; } = SurvCameraArt.OnClip;

    public SpriteAnimationClip OffAnim { get; set; } = SurvCameraArt.OffClip;

    public virtual void SetAnimation(bool on)
    {
        foreach (var image in Images)
        {
            image.Play(on ? OnAnim : OffAnim, 1f);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (Images.Count == 0)
        {
            Images.AddRange(GameObject.GetComponents<SpriteAnimationPlayer>());
        }
    }
}
