using System.Numerics;
using Engine.Core;

namespace Quorvane.Frontend.MainMenu;

/// <summary>Lets the title's crewmate bob and turn slowly, as if floating in space.</summary>
public sealed class Drift : Behaviour
{
    private Vector3 _home;
    private float _baseRotation;

    protected override void Start()
    {
        _home = Transform.Position;
        _baseRotation = Transform.LocalRotation;
    }

    protected override void Update()
    {
        var t = Time.CurrentTime;
        Transform.Position = _home + new Vector3(MathF.Sin(t * 0.5f) * 0.12f, MathF.Sin(t * 0.8f) * 0.18f, 0f);
        Transform.LocalRotation = _baseRotation + (MathF.Sin(t * 0.35f) * 8f);
    }
}
