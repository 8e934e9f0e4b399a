using Engine.Diagnostics;
using Pellux;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Game.Ship.Systems;

/// <summary>
/// The lights: five switches with an expected and an actual position. While the two patterns differ the light
/// level sinks step by step, and with it the crew's vision; once they match it climbs back.
/// </summary>
public sealed class SwitchSystem : ISystemType, IActivatable
{
    public const byte MaxValue = 255;
    public const int NumSwitches = 5;
    public const byte DamageSystem = 128;
    public const byte SwitchesMask = 31;

    /// <summary>How much one light step moves the level.</summary>
    public const int LightStep = 3;

    private float _timer;

    /// <summary>A pattern of the world's random source; the host's replaces it with the ship's first state.</summary>
    public SwitchSystem()
    {
        ExpectedSwitches = (byte)(IntRange.Next(0, int.MaxValue) & SwitchesMask);
        ActualSwitches = ExpectedSwitches;
    }

    /// <summary>Seconds between two light steps.</summary>
    public float DetoriorationTime { get; set; } = 0.03f;

    /// <summary>Light level, 0 (dark) to 255 (full).</summary>
    public byte Value { get; set; } = MaxValue;

    public byte ExpectedSwitches { get; set; }

    public byte ActualSwitches { get; set; }

    public bool IsDirty { get; private set; }

    public bool IsActive => ExpectedSwitches != ActualSwitches;

    public float Level => Value / 255f;

    public void Detoriorate(float deltaTime)
    {
        _timer += deltaTime;
        if (_timer < DetoriorationTime)
        {
            return;
        }

        _timer = 0f;
        if (IsActive)
        {
            if (Value > 0)
            {
                Value = (byte)Math.Max(Value - LightStep, 0);
            }

            if (!PlayerTask.PlayerHasTaskOfType<ElectricTask>(PlayerControl.LocalPlayer))
            {
                PlayerControl.LocalPlayer!.AddSystemTask(SystemTypes.Electrical);
            }
        }
        else if (Value < MaxValue)
        {
            Value = (byte)Math.Min(Value + LightStep, MaxValue);
        }
    }

    /// <summary>
    /// A mask code (bit 0x80) flips every switch in its mask; a plain code flips the one switch it names. A plain
    /// code past the fifth switch would flip a bit no panel can flip back and leave the lights out for good, so it
    /// is dropped.
    /// </summary>
    public void RepairDamage(PlayerControl? player, byte amount)
    {
        IsDirty = true;
        if ((amount & DamageSystem) != 0)
        {
            ActualSwitches ^= (byte)(amount & SwitchesMask);
            return;
        }

        if (amount >= NumSwitches)
        {
            Log.Warning($"SwitchSystem: ignored switch {amount}; the panel has switches 0 to {NumSwitches - 1}");
            return;
        }

        ActualSwitches ^= (byte)(1 << amount);
    }

    public void UpdateSystem(PlayerControl? player, MessageReader reader)
    {
    }

    public void Serialize(MessageWriter writer, bool initialState)
    {
        writer.Write(ExpectedSwitches);
        writer.Write(ActualSwitches);
        writer.Write(Value);
        IsDirty = initialState;
    }

    public void Deserialize(MessageReader reader, bool initialState)
    {
        ExpectedSwitches = reader.ReadByte();
        ActualSwitches = reader.ReadByte();
        Value = reader.ReadByte();
    }
}
