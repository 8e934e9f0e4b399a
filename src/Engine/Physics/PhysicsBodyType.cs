namespace Engine.Physics;

/// <summary>How a body moves.</summary>
public enum PhysicsBodyType
{
    /// <summary>Never moves by itself; walls and areas. Velocity is always zero.</summary>
    Static,

    /// <summary>Moves by its velocity, pushes dynamic bodies and is not pushed.</summary>
    Kinematic,

    /// <summary>Moves by its velocity and is stopped or pushed by other bodies.</summary>
    Dynamic,
}
