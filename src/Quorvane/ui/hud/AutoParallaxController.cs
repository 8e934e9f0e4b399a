using System.Numerics;
using Engine.Core;
using Quorvane.Game.Players;

namespace Quorvane.Ui.Hud;

/// <summary>Shifts its layers against the local player's position, less the deeper they lie. Its children must not lie at depth 0.</summary>
public sealed class AutoParallaxController : Behaviour
{
    public List<ParallaxChild> Children { get; } = [];

    public float XScale { get; set; } = 1f;

    public float YScale { get; set; } = 1f;

    protected override void Start()
    {
        Children.Clear();
        Children.AddRange(GetComponentsInChildren<ParallaxChild>());
    }

    protected override void Update()
    {
        var player = PlayerControl.LocalPlayer;
        if (player == null)
        {
            return;
        }

        var p = player.GetTruePosition();
        foreach (var child in Children)
        {
            if (!Exists(child))
            {
                continue;
            }

            var b = child.BasePosition;
            var z = MathF.Abs(b.Z);
            child.Transform.LocalPosition = new Vector3(b.X - (p.X / (XScale * z)), b.Y - (p.Y / (YScale * z)), z);
        }
    }
}
