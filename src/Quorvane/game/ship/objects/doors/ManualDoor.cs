/*
 * Keeps a chamber door's collider, sound and picture in line with one state, Opening. SetDoorway
 * switches the collider at once, restarts the growth coroutine when shutting, and triggers sound
 * and rumble. Update then moves _openTimer towards the matching end each frame and draws the
 * result. Start takes the state from the collider only if SetDoorway has not run before it.
 */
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
/// A door moved only by its chamber: it blocks while shut, grows across its doorway when shutting, and slides its
/// image by "_PercentY" as it opens.
/// </summary>
public sealed class ManualDoor : SomeKindaDoor
{
    public const string PercentProperty = "_PercentY";

    private float _openTimer;
    /// <summary>
    /// Marks that SetDoorway has run, so the first call takes full effect even if it matches
    /// Opening, and Start does not overwrite its state.
    /// </summary>
    private bool _applied;

    public bool Opening { get; private set; }

    public ColliderComponent? Collider { get; set; }

    public Renderer? Image { get; set; }

    /// <summary>The full thickness of the collider.</summary>
    public float Size { get; private set; }

    public float OpenDuration { get; set; } = 0.3f;

    public AudioClip? OpenSound { get; set; } = ShipSounds.DoorOpen;

    public AudioClip? CloseSound { get; set; } = ShipSounds.DoorClose;

    /// <summary>How far open the image shows, 0 shut to 1 open, eased.</summary>
    public float Percent => Easing.SmoothStep(Math.Clamp(_openTimer / OpenDuration, 0f, 1f));

    public override void SetDoorway(bool open)
    {
        if (_applied && open == Opening)
        {
            return;
        }

        _applied = true;
        Opening = open;
        // The thickness must be measured before the coroutine below shrinks the box, or the door
        // would regrow to a sliver.
        MeasureSize();
        if (Collider != null)
        {
            Collider.Enabled = !open;
        }

        // Stops a growth still running from an earlier shut, which would otherwise go on resizing
        // the box.
        StopAllCoroutines();
        if (!open && Collider is BoxCollider2D box)
        {
            StartCoroutine(CoCloseDoorway(box, box.Size.X > box.Size.Y));
        }

        var clip = open ? OpenSound : CloseSound;
        if (Constants.ShouldPlaySfx())
        {
            SoundManager.Instance.PlayDynamicSound(GameObject.Name, clip, false, DoorDynamics);
        }

        ShipRumble.Vibrate(PlainDoor.DoorRumble, new Vector2(Transform.Position.X, Transform.Position.Y), PlainDoor.DoorRumbleRadius, 0f, clip);
    }

    /// <summary>Louder the nearer the local player, eased by the frame time; silent past 4 units.</summary>
    public void DoorDynamics(AudioSource source, float dt)
    {
        var local = PlayerControl.LocalPlayer;
        // With no local player the distance counts as infinite, which makes the door silent.
        var distance = local == null ? float.MaxValue
            : Vector2.Distance(local.GetTruePosition(), new Vector2(Transform.Position.X, Transform.Position.Y));
        // Past the range the volume drops at once; inside it, it eases towards a target that is
        // 0.5 at half the hearing distance.
        source.Volume = distance > PlainDoor.HearingDistance ? 0f
            : float.Lerp(source.Volume, 1f - (distance / PlainDoor.HearingDistance), Math.Clamp(dt, 0f, 1f));
    }

    protected override void Start()
    {
        base.Start();
        MeasureSize();
        if (!_applied)
        {
            // A trigger or disabled collider counts as open, and a missing one as shut. The timer
            // is put at the matching end so that no slide plays at the start.
            Opening = Collider is { IsTrigger: true } || Collider is { Enabled: false };
            _openTimer = Opening ? OpenDuration : 0f;
        }
    }

    protected override void Update()
    {
        base.Update();
        var step = Time.DeltaTime;
        // Reversing midway continues from the current timer value, so the picture does not jump.
        _openTimer = Opening ? MathF.Min(_openTimer + step, OpenDuration) : MathF.Max(_openTimer - step, 0f);
        Image?.Properties.SetFloat(PercentProperty, Percent);
        // The fully open door's picture is switched off, and comes back once the timer falls
        // again.
        Image?.GameObject.SetActive(Percent < 1f);
    }

    private void MeasureSize()
    {
        // Measured only once, as later readings could catch the box while it is thin.
        if (Size <= 0f && Collider is BoxCollider2D box)
        {
            Size = MathF.Min(box.Size.X, box.Size.Y);
        }
    }

    private IEnumerator CoCloseDoorway(BoxCollider2D box, bool horizontal)
    {
        var full = box.Size;
        for (var t = 0f; ; t += Time.DeltaTime)
        {
            // A box of 2 by 0.4 is horizontal with Size 0.4, so its Y grows from 0.0001 to 0.4
            // while X stays 2.
            var thickness = float.Lerp(0.0001f, Size, Math.Clamp(t / PlainDoor.CloseGrowSeconds, 0f, 1f));
            box.Size = horizontal ? full with { Y = thickness } : full with { X = thickness };
            if (t >= PlainDoor.CloseGrowSeconds)
            {
                yield break;
            }

            yield return null;
        }
    }
}
