namespace Quorvane.Game.Ship.Objects.Doors;

/// <summary>A door that reopens by itself 10 s after it was shut, and whose room can be shut again 30 s after.</summary>
public sealed class AutoOpenDoor : PlainDoor
{
    public const float ClosedDuration = 10f;
    public const float CooldownDuration = 30f;

    public float ClosedTimer { get; set; }

    public float CooldownTimer { get; set; }

    /// <summary>Every shut restarts both timers, also on a door already shut, so a client that hears of it late catches up.</summary>
    public override void SetDoorway(bool open)
    {
        if (!open)
        {
            ClosedTimer = ClosedDuration;
            CooldownTimer = CooldownDuration;
        }

        base.SetDoorway(open);
    }

    public override bool DoUpdate(float dt)
    {
        CooldownTimer = MathF.Max(CooldownTimer - dt, 0f);
        if (ClosedTimer > 0f)
        {
            ClosedTimer = MathF.Max(ClosedTimer - dt, 0f);
            if (ClosedTimer <= 0f)
            {
                SetDoorway(true);
                return true;
            }
        }

        return false;
    }
}
