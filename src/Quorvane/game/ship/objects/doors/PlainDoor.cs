using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Maps.Doors;
using Pellux;

namespace Quorvane.Game.Ship.Objects.Doors;

/// <summary>
/// A door of the ship, by its index in the ship's door list, with the collider that closes its doorway. Its state on
/// the wire is one boolean, open.
/// </summary>
public class PlainDoor : SomeKindaDoor
{
    /// <summary>Seconds the collider takes to grow across the doorway when the door shuts.</summary>
    public const float CloseGrowSeconds = 0.1f;

    /// <summary>How far the door is heard.</summary>
    public const float HearingDistance = 4f;

    private bool _applied;

    public int Id { get; set; }

    public SystemTypes Room { get; set; }

    public DoorKind Kind { get; set; } = DoorKind.AutoOpenDoor;

    public bool Open { get; set; } = true;

    /// <summary>Blocks the doorway while the door is shut; disabled while it is open.</summary>
    public ColliderComponent? Collider { get; set; }

    /// <summary>The drawn leaf, shown while the door is shut.</summary>
    public GameObject? Leaf { get; set; }

    /// <summary>The smaller side of the collider, its full thickness.</summary>
    public float Size { get; private set; }

    /// <summary>The rumble of a door moving, shaped by its sound, for players within <see cref="DoorRumbleRadius"/>.</summary>
    public const float DoorRumble = 2.5f;

    public const float DoorRumbleRadius = 3f;

    public AudioClip? OpenSound { get; set; } = ShipSounds.DoorOpen;

    public AudioClip? CloseSound { get; set; } = ShipSounds.DoorClose;

    /// <summary>Opens or shuts the doorway; a door already in that state does nothing, so no sound plays.</summary>
    public override void SetDoorway(bool open)
    {
        if (_applied && open == Open)
        {
            return;
        }

        Open = open;
        ApplyDoorway();
        StopAllCoroutines();
        if (!open && Collider is BoxCollider2D box)
        {
            MeasureSize();
            StartCoroutine(CoCloseDoorway(box, box.Size.X > box.Size.Y));
        }

        var clip = open ? OpenSound : CloseSound;
        if (Constants.ShouldPlaySfx())
        {
            SoundManager.Instance.PlayDynamicSound(GameObject.Name, clip, false, DoorDynamics);
        }

        ShipRumble.Vibrate(DoorRumble, new Vector2(Transform.Position.X, Transform.Position.Y), DoorRumbleRadius, 0f, clip);
    }

    public virtual void Serialize(MessageWriter writer) => writer.Write(Open);

    public virtual void Deserialize(MessageReader reader) => SetDoorway(reader.ReadBoolean());

    /// <summary>The door's own timers; true when it opened or shut by itself.</summary>
    public virtual bool DoUpdate(float dt) => false;

    /// <summary>Louder the nearer the local player, eased by the frame time; silent past 4 units.</summary>
    public void DoorDynamics(AudioSource source, float dt)
    {
        var local = PlayerControl.LocalPlayer;
        if (local == null)
        {
            source.Volume = 0f;
            return;
        }

        var position = new Vector2(Transform.Position.X, Transform.Position.Y);
        var distance = Vector2.Distance(local.GetTruePosition(), position);
        if (distance > HearingDistance)
        {
            source.Volume = 0f;
            return;
        }

        source.Volume = float.Lerp(source.Volume, 1f - (distance / HearingDistance), Math.Clamp(dt, 0f, 1f));
    }

    protected override void Start()
    {
        base.Start();
        MeasureSize();
        ApplyDoorway();
    }

    /// <summary>The full thickness, taken once from the collider before any shut has shrunk it.</summary>
    private void MeasureSize()
    {
        if (Size <= 0f && Collider is BoxCollider2D box)
        {
            Size = MathF.Min(box.Size.X, box.Size.Y);
        }
    }

    /// <summary>
    /// Grows the collider across the doorway instead of placing it whole, so a player standing in it is pushed out
    /// rather than caught inside.
    /// </summary>
    private IEnumerator CoCloseDoorway(BoxCollider2D box, bool horizontal)
    {
        var full = box.Size;
        for (var t = 0f; ; t += Time.DeltaTime)
        {
            var thickness = float.Lerp(0.0001f, Size, Math.Clamp(t / CloseGrowSeconds, 0f, 1f));
            box.Size = horizontal ? full with { Y = thickness } : full with { X = thickness };
            if (t >= CloseGrowSeconds)
            {
                yield break;
            }

            yield return null;
        }
    }

    private void ApplyDoorway()
    {
        _applied = true;
        Leaf?.SetActive(!Open);
        if (Collider == null)
        {
            return;
        }

        Collider.Enabled = !Open;

        // Before the component wakes it has no physics collider yet; Start applies the doorway again then.
        if (Collider.Collider != null)
        {
            Collider.Collider.Enabled = !Open;
        }
    }
}
