/*
 * Adds a countdown to PlainDoor: opening sets OpenTime, and DoUpdate runs it down, shuts the door
 * through SetDoorway and returns true only on the call that does so.
 */
namespace Quorvane.Game.Ship.Objects.Doors;

/// <summary>A door that shuts by itself 10 s after it was opened.</summary>
public sealed class AutoCloseDoor : PlainDoor
{
    public const float OpenDuration = 10f;

    public float OpenTime { get; set; }

    public override void SetDoorway(bool open)
    {
        if (open)
        {
            // Opening an already open door restarts the full time.
            OpenTime = OpenDuration;
        }

        base.SetDoorway(open);
    }

    public override bool DoUpdate(float dt)
    {
        if (OpenTime > 0f)
        {
            OpenTime = MathF.Max(OpenTime - dt, 0f);
            if (OpenTime <= 0f)
            {
                SetDoorway(false);
                return true;
            }
        }

        return false;
    }
}
