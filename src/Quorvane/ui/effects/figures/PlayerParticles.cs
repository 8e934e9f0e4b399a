using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Pooling;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Figure;

namespace Quorvane.Ui.Effects.Figures;

/// <summary>
/// Crewmates floating through space: every idle figure of the pool is put out at once, the first ones
/// anywhere in a disc and later ones at its rim, each heading roughly inwards. The first figures take the
/// palette's colours in turn and keep them for good.
/// </summary>
public sealed class PlayerParticles : Behaviour
{
    private RandomFill<PlayerParticleInfo> _fill = new();

    public PlayerParticleInfo[] Sprites { get; set; } = [new() { Image = DefaultFigure }, new() { Image = DefaultFigure, AngularVel = new FloatRange(-90f, 90f) }];

    public FloatRange Velocity { get; set; } = new(0.3f, 0.8f);

    public FloatRange Scale { get; set; } = new(0.3f, 0.9f);

    public ObjectPoolBehavior Pool { get; set; } = null!;

    public float StartRadius { get; set; } = 5f;

    public Camera? FollowCamera { get; set; }

    /// <summary>A crewmate seen from the side: body, visor and pack, drawn in the body colour.</summary>
    public static Shape[] DefaultFigure { get; } =
    [
        Shape.Rectangle(new Vector2(-0.22f, -0.02f), new Vector2(0.14f, 0.34f), Color.White),
        Shape.Circle(new Vector2(0f, 0.08f), 0.2f, Color.White),
        Shape.Rectangle(new Vector2(0f, -0.08f), new Vector2(0.4f, 0.3f), Color.White),
        Shape.Rectangle(new Vector2(-0.1f, -0.28f), new Vector2(0.12f, 0.14f), Color.White),
        Shape.Rectangle(new Vector2(0.1f, -0.28f), new Vector2(0.12f, 0.14f), Color.White),
        Shape.Rectangle(new Vector2(0.1f, 0.1f), new Vector2(0.22f, 0.12f), new Color(0.6f, 0.85f, 0.95f)),
    ];

    /// <summary>A pool template of a floating figure, white until it is coloured.</summary>
    public static Template FigureTemplate { get; } = new("PlayerParticle", static () =>
    {
        var figure = new GameObject("PlayerParticle");
        var particle = figure.AddComponent<PlayerParticle>();
        particle.MyRend = figure.AddComponent<ShapeRenderer>();
        particle.MyRend.Shapes.AddRange(DefaultFigure);
        return figure;
    });

    public void PlacePlayer(PlayerParticle part, bool initial)
    {
        var inDisc = RandomInsideUnitCircle();
        var p = new Vector3(initial || inDisc == Vector2.Zero ? inDisc : Vector2.Normalize(inDisc), 0f) * StartRadius;
        var s = Scale.Next();
        part.Transform.LocalScale = new Vector3(s, s, s);
        p.Z = -0.001f * s;
        if (FollowCamera != null)
        {
            var c = FollowCamera.Transform.Position;
            p.X += c.X;
            p.Y += c.Y;
            part.FollowCamera = FollowCamera;
        }

        part.Transform.LocalPosition = p;
        var kind = _fill.Get();
        part.MyRend.Shapes.Clear();
        part.MyRend.Shapes.AddRange(kind.Image);
        if (BoolRange.Next(0.5f))
        {
            // Mirrored by a negative width: shapes have no flip of their own.
            part.Transform.LocalScale = new Vector3(-s, s, s);
        }

        var away = p.LengthSquared() > 0f ? Vector3.Normalize(p) : Vector3.UnitX;
        var direction = new Vector2(-away.X, -away.Y).Rotate(FloatRange.Next(-45f, 45f));
        part.Velocity = direction * Velocity.Next();
        part.AngularVelocity = kind.AngularVel.Next();
        if (kind.AlignToVel)
        {
            part.Transform.LocalRotation = new Vector2(0f, 1f).AngleSigned(direction);
        }
    }

    protected override void Start()
    {
        _fill = new RandomFill<PlayerParticleInfo>(Sprites);
        var colorId = 0;
        while (Pool.NotInUse > 0)
        {
            var part = Pool.Get<PlayerParticle>()!;
            PlayerControl.SetPlayerMaterialColors(colorId++, part.MyRend);
            part.MyRend.Color = part.MyRend.Properties.GetColor(PlayerSprites.BodyColorProperty, part.MyRend.Color);
            PlacePlayer(part, initial: true);
        }

        base.Start();
    }

    protected override void Update()
    {
        while (Pool.NotInUse > 0)
        {
            PlacePlayer(Pool.Get<PlayerParticle>()!, initial: false);
        }
    }

    private static Vector2 RandomInsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(FloatRange.Next(-1f, 1f), FloatRange.Next(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
