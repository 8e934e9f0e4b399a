using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Game.Seams;

namespace Quorvane.Game.Ship.Objects;

/// <summary>The reactor room, which shows the meltdown while the reactor sabotage runs.</summary>
public sealed class ReactorShipRoom : RiradShipRoom
{
    public const float NormalGlassSpeed = 720f;
    public const float MeltdownGlassSpeed = 1440f;
    public const float NormalSwing = 0.15f;
    public const float MeltdownSwing = 0.75f;

    /// <summary>The reactor's orb, tinted by its "_Color"; drawn by code and set by the ship builder.</summary>
    public ShapeRenderer? Orb { get; set; }

    /// <summary>The orb glass that turns around it.</summary>
    public Engine.Core.GameObject? OrbGlass { get; set; }

    public bool Meltdown { get; private set; }

    /// <summary>The room's suppressors, dark during a meltdown.</summary>
    public List<SupressorBehaviour> Suppressors { get; } = [];

    /// <summary>The arms that hang over the orb, swinging wider during a meltdown.</summary>
    public List<ISwinging> Arms { get; } = [];

    /// <summary>The orb's "_Color": white at rest, red in meltdown.</summary>
    public Color OrbColor => Meltdown ? Color.Red : Color.White;

    /// <summary>The orb's "_Speed": how fast its surface churns.</summary>
    public float OrbSpeed => Meltdown ? 3f : 1f;

    /// <summary>Degrees per second the orb glass turns.</summary>
    public float GlassSpeed => Meltdown ? MeltdownGlassSpeed : NormalGlassSpeed;

    /// <summary>How far the arms swing either way.</summary>
    public float SwingRange => Meltdown ? MeltdownSwing : NormalSwing;

    public void StartMeltdown()
    {
        Meltdown = true;
        ApplyOrb();
        foreach (var suppressor in Suppressors)
        {
            suppressor.Deactivate();
        }

        ApplySwing();
    }

    /// <summary>Returns the room's visuals to normal once the alarm is stopped.</summary>
    public void StopMeltdown()
    {
        Meltdown = false;
        ApplyOrb();
        foreach (var suppressor in Suppressors)
        {
            suppressor.Activate();
        }

        ApplySwing();
    }

    /// <summary>Gives every arm the span of the room's state: ±<see cref="SwingRange"/> degrees.</summary>
    public void ApplySwing()
    {
        foreach (var arm in Arms)
        {
            arm.SwingRange = new FloatRange(-SwingRange, SwingRange);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (OrbGlass != null)
        {
            var t = OrbGlass.Transform;
            t.LocalRotation = (t.LocalRotation + (GlassSpeed * Engine.Core.Time.DeltaTime)) % 360f;
        }
    }

    private void ApplyOrb()
    {
        if (Orb != null)
        {
            // The drawn shape carries the colour; the renderer keeps the "_Color" property for whoever reads it.
            for (var i = 0; i < Orb.Shapes.Count; i++)
            {
                Orb.Shapes[i] = Orb.Shapes[i] with { Color = OrbColor };
            }

            Orb.Properties.SetColor("_Color", OrbColor);
            Orb.Properties.SetFloat("_Speed", OrbSpeed);
        }
    }
}
