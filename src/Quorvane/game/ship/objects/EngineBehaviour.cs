using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing.Animation;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;

namespace Quorvane.Game.Ship.Objects;

/// <summary>
/// An engine of the ship: its drawn animation calls <see cref="PlayElectricSound"/> and <see cref="PlaySteamSound"/>
/// at its own moments, and the sounds fade with the local player's distance.
/// </summary>
public sealed class EngineBehaviour : Behaviour
{
    public const string ElectricOperation = nameof(PlayElectricSound);
    public const string SteamOperation = nameof(PlaySteamSound);

    // The animation plays these sounds every few seconds for the whole match; names and callbacks are made once.
    private string? _namedFor;
    private string _electricName = "";
    private string _steamName = "";
    private DynamicSound.GetDynamicsFunction? _electricDynamics;
    private DynamicSound.GetDynamicsFunction? _steamDynamics;

    public AudioClip? ElectricSound { get; set; } = ShipSounds.EngineShock;

    public AudioClip? SteamSound { get; set; } = ShipSounds.EngineSteam;

    public float SoundDistance { get; set; } = 5f;

    /// <summary>The pitch of the last steam burst, 0.7 to 1.1.</summary>
    public float LastSteamPitch { get; private set; } = 1f;

    public void PlayElectricSound()
    {
        if (Constants.ShouldPlaySfx())
        {
            NameSounds();
            SoundManager.Instance.PlayDynamicSound(_electricName, ElectricSound, false, _electricDynamics ??= (source, _) => GetSoundDistance(source, 1f));
        }
    }

    /// <summary>A steam burst at a pitch of its own.</summary>
    public void PlaySteamSound()
    {
        if (!Constants.ShouldPlaySfx())
        {
            return;
        }

        LastSteamPitch = FloatRange.Next(0.7f, 1.1f);
        NameSounds();

        // The named player keeps only the latest callback, so reading the latest pitch is the same as capturing it.
        SoundManager.Instance.PlayDynamicSound(_steamName, SteamSound, false, _steamDynamics ??= (source, _) => GetSoundDistance(source, LastSteamPitch));
        ShipRumble.Vibrate(1f, new Vector2(Transform.Position.X, Transform.Position.Y), SoundDistance, 0f, SteamSound);
    }

    protected override void Start()
    {
        base.Start();
        GetComponent<SpriteAnimationPlayer>()?.PlayDefault();
    }

    private void NameSounds()
    {
        var name = GameObject.Name;
        if (!ReferenceEquals(name, _namedFor))
        {
            _namedFor = name;
            _electricName = "EngineShock" + name;
            _steamName = "EngineSteam" + name;
        }
    }

    /// <summary>0.8 at the engine, falling to nothing at <see cref="SoundDistance"/>; silent without a local player.</summary>
    public void GetSoundDistance(AudioSource source, float pitch)
    {
        var local = PlayerControl.LocalPlayer;
        if (local == null)
        {
            source.Volume = 0f;
            return;
        }

        var position = new Vector2(Transform.Position.X, Transform.Position.Y);
        var distance = Vector2.Distance(position, local.GetTruePosition());
        source.Volume = 0.8f * (1f - (distance / SoundDistance));
        source.Pitch = pitch;
    }
}
