using System.Numerics;
using Engine.Physics;
using Quorvane.Core.Audio;

namespace Quorvane.Tests.Core.Audio;

/// <summary>A local player standing where the test puts it.</summary>
internal sealed class FakeListener(Vector2 position) : ISoundListener
{
    public Vector2 Position { get; set; } = position;

    public Collider2D? Collider { get; set; }

    public Vector2 GetTruePosition() => Position;
}
