using System.Numerics;
using Engine.Audio;
using Engine.Physics;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;

namespace Quorvane.Game.Ship.Objects;

/// <summary>
/// A room with an ambient loop of its own, heard louder the nearer the local player and a quarter quieter per wall
/// between, and with footsteps of its own while the HUD's room tracker names it.
/// </summary>
public class RiradShipRoom : PlainShipRoom, IStepWatcher
{
    /// <summary>At most this many walls are counted between the sound and the player.</summary>
    public const int MaxWalls = 5;

    /// <summary>The volume each wall takes off.</summary>
    public const float WallLoss = 0.25f;

    private readonly CastHit[] _hits = new CastHit[MaxWalls];

    /// <summary>The name of the ambient clip in the map file; none for a silent room.</summary>
    public string? AmbientSound { get; set; }

    public float AmbientVolume { get; set; } = 0.7f;

    public float AmbientMaxDist { get; set; } = 8f;

    /// <summary>The sound's centre relative to the room's position.</summary>
    public Vector2 AmbientOffset { get; set; }

    public int Priority { get; set; }

    public SoundGroup? FootStepSounds { get; set; }

    /// <summary>The named sound the room plays, "Amb " and the room's id.</summary>
    public string AmbientName => "Amb " + RoomId;

    /// <summary>
    /// Where the sound comes from. The rooms sit at the ship's origin with their areas in ship coordinates, so the
    /// room's own position is the middle of its area.
    /// </summary>
    public Vector2 AmbientCentre
    {
        get
        {
            var position = new Vector2(Transform.Position.X, Transform.Position.Y);
            if (RoomArea is { Points.Count: > 0 } area)
            {
                // Indexed: this runs every frame, and enumerating the interface would allocate.
                var points = area.Points;
                var sum = Vector2.Zero;
                for (var i = 0; i < points.Count; i++)
                {
                    sum += points[i];
                }

                position += sum / points.Count;
            }

            return position + AmbientOffset;
        }
    }

    /// <summary>The room's footsteps while the HUD's room tracker last found the local player here.</summary>
    public virtual SoundGroup? MakeFootstep(PlayerControl player) =>
        World.GetService<IHudManager>()?.RoomTracker is { LastRoom: { } room } && room == RoomId ? FootStepSounds : null;

    /// <summary>
    /// The ambient volume for a frame of <paramref name="dt"/>: 0 without a local player, 0 at once beyond the
    /// greatest distance, else eased toward (1 − distance share − a quarter per wall) × the room's volume.
    /// </summary>
    public void GetAmbientSoundVolume(AudioSource source, float dt)
    {
        var local = PlayerControl.LocalPlayer;
        if (local == null)
        {
            source.Volume = 0f;
            return;
        }

        source.Volume = AmbientVolumeFor(source.Volume, local.GetTruePosition(), dt);
    }

    /// <summary>The next volume from <paramref name="current"/> for a listener at <paramref name="listener"/>.</summary>
    public float AmbientVolumeFor(float current, Vector2 listener, float dt)
    {
        var centre = AmbientCentre;
        var distance = Vector2.Distance(centre, listener);
        if (distance > AmbientMaxDist)
        {
            return 0f;
        }

        var walls = 0;
        if (distance > 0f)
        {
            walls = Physics2D.RaycastAll(centre, listener - centre, distance, _hits, new QueryFilter(Constants.ShipOnlyMask, IncludeTriggers: false));
        }

        var target = (1f - (distance / AmbientMaxDist) - (WallLoss * walls)) * AmbientVolume;
        return float.Lerp(current, target, Math.Clamp(dt, 0f, 1f));
    }

    protected override void Start()
    {
        base.Start();
        if (AmbientSound != null && Constants.ShouldPlaySfx())
        {
            SoundManager.Instance.PlayDynamicSound(AmbientName, ShipSounds.Ambient(AmbientSound), true, GetAmbientSoundVolume);
        }
    }
}
