using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;

namespace Quorvane.Game.Ship.Objects.Doors;

/// <summary>
/// A sliding door that opens by itself while a player is near. Every client runs its own; nothing is sent.
/// </summary>
public sealed class SensorDoor : Behaviour
{
    public const string PercentProperty = "_Percent";
    public const float CheckPeriod = 0.1f;
    public const float HearingDistance = 3f;

    /// <summary>The rumble a sliding door asks for.</summary>
    public const float SlideVibrationIntensity = 3f;

    private readonly Collider2D[] _hits = new Collider2D[1];
    private float _openTimer;

    public ShapeRenderer? LeftSide { get; set; }

    public ShapeRenderer? RightSide { get; set; }

    public float ActivationDistance { get; set; } = 2f;

    /// <summary>The doorway runs along y, so the sides slide along y.</summary>
    public bool Vertical { get; set; }

    public bool Opening { get; private set; }

    public float OpenDuration { get; set; } = 0.5f;

    public AudioClip? OpenSound { get; set; } = ShipSounds.DoorOpen;

    public AudioClip? CloseSound { get; set; } = ShipSounds.DoorClose;

    /// <summary>How far open the sides show, 0 shut to 1 open, eased.</summary>
    public float Percent => OpenDuration <= 0f ? (Opening ? 1f : 0f) : Easing.SmoothStep(Math.Clamp(_openTimer / OpenDuration, 0f, 1f));

    /// <summary>Looks for a player within reach; a change plays the slide when the local player is near enough to hear it.</summary>
    public void CheckDoor()
    {
        var centre = new Vector2(Transform.Position.X, Transform.Position.Y);
        var near = Physics2D.OverlapCircle(centre, ActivationDistance, _hits, new QueryFilter(Constants.PlayersOnlyMask)) > 0;
        if (near == Opening)
        {
            return;
        }

        Opening = near;
        var clip = near ? OpenSound : CloseSound;
        if (Constants.ShouldPlaySfx() && PlayerControl.LocalPlayer is { } local
            && Vector2.Distance(local.GetTruePosition(), centre) <= HearingDistance)
        {
            var sounds = SoundManager.Instance;
            sounds.StopSound(near ? CloseSound : OpenSound);
            sounds.PlaySound(clip);
        }

        ShipRumble.Vibrate(SlideVibrationIntensity, centre, HearingDistance, OpenDuration, clip);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        StartCoroutine(CoCheck());
    }

    protected override void Update()
    {
        base.Update();
        var step = Time.DeltaTime;
        _openTimer = Opening ? MathF.Min(_openTimer + step, OpenDuration) : MathF.Max(_openTimer - step, 0f);
        var percent = Percent;
        foreach (var side in (ShapeRenderer?[])[LeftSide, RightSide])
        {
            side?.Properties.SetFloat(PercentProperty, percent);
        }

        // The code-drawn sides, one half of the doorway each, shrink toward the doorway's ends as the door opens.
        var along = MathF.Max(1f - percent, 0.0001f);
        var scale = Vertical ? new Vector3(1f, along, 1f) : new Vector3(along, 1f, 1f);
        if (LeftSide != null)
        {
            LeftSide.Transform.LocalScale = scale;
        }

        if (RightSide != null)
        {
            RightSide.Transform.LocalScale = scale;
        }
    }

    private IEnumerator CoCheck()
    {
        var wait = new WaitForSeconds(CheckPeriod);
        while (true)
        {
            yield return wait;
            CheckDoor();
        }
    }
}
