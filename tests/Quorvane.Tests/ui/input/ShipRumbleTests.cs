/*
 * Runs real game objects in a GameClientHost and reads what their own code posted to
 * VibrationManager.CurrentWorldVibration; no motor level is checked here. Each test builds its
 * object inside _host.In, triggers it, then compares the vibration's intensity, location, radius
 * and clip with the object's own constants and sounds. Because the expected values come from those
 * members, retuning a door or engine needs no change here, but moving a rumble to another place or
 * clip fails.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Objects.Doors;
using Quorvane.Testing.Net;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Ui.Input;

/// <summary>The ship's moving parts ask the gamepad for a rumble shaped by their sound, through the game's own wiring.</summary>
public sealed class ShipRumbleTests : IDisposable
{
    private readonly GameClientHost _host = new("rumble");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ADoorThatShutsRumblesAtItselfWithinThreeUnitsAndOneThatIsAlreadyShutDoesNot()
    {
        var (door, rumbles) = _host.In(() =>
        {
            var holder = new GameObject("Door");
            holder.Transform.Position = new Vector3(4f, -2f, 0f);
            var box = holder.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.3f, 2f);
            var made = holder.AddComponent<PlainDoor>();
            made.Collider = box;
            made.SetDoorway(false);
            // The second shut finds the door already closed and must add nothing, so Assert.Single
            // below sees one rumble, not two.
            made.SetDoorway(false);
            return (made, VibrationManager.Instance.CurrentWorldVibration.ToList());
        });

        var rumble = Assert.Single(rumbles);
        Assert.Equal((PlainDoor.DoorRumble, new Vector2(4f, -2f), PlainDoor.DoorRumbleRadius), (rumble.Intensity, rumble.Location, rumble.Radius));
        Assert.Same(door.CloseSound, rumble.Clip);
    }

    [Fact]
    public void ASensorDoorRumblesForItsOpenDurationWhenAPlayerComesNear()
    {
        var (door, rumble) = _host.In(() =>
        {
            var made = new GameObject("Sensor").AddComponent<SensorDoor>();
            var walker = new GameObject("Walker") { Layer = Layers.Players };
            walker.Transform.Position = new Vector3(1f, 0f, 0f);
            walker.AddComponent<CircleCollider2D>().Radius = 0.2f;
            // The null only fixes the tuple's type: the door has not sensed the walker yet, so the
            // vibration is read after the host has stepped.
            return (made, (VibrationManager.WorldVibration?)null);
        });
        _host.Step(4);
        // SingleOrDefault throws if the door posted two rumbles and gives null if it posted none,
        // which the NotNull check below reports.
        rumble = _host.In(() => VibrationManager.Instance.CurrentWorldVibration.SingleOrDefault());

        Assert.True(_host.In(() => door.Opening));
        Assert.NotNull(rumble);
        Assert.Equal((SensorDoor.SlideVibrationIntensity, Vector2.Zero, SensorDoor.HearingDistance), (rumble.Intensity, rumble.Location, rumble.Radius));
        Assert.Same(door.OpenSound, rumble.Clip);
    }

    [Fact]
    public void ASteamBurstRumblesAtTheEngineAsFarAsItsSoundCarries()
    {
        var (engine, rumble) = _host.In(() =>
        {
            // A local game plays its sound effects only into a headset.
            _host.World.Platform.HeadsetConnected = true;
            var holder = new GameObject("Engine");
            holder.Transform.Position = new Vector3(-3f, 1f, 0f);
            var made = holder.AddComponent<EngineBehaviour>();
            made.PlaySteamSound();
            return (made, VibrationManager.Instance.CurrentWorldVibration.Single());
        });

        Assert.Equal((1f, new Vector2(-3f, 1f), engine.SoundDistance), (rumble.Intensity, rumble.Location, rumble.Radius));
        Assert.Same(engine.SteamSound, rumble.Clip);
    }
}
