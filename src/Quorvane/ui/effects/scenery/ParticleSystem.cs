using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Game.Seams;
using Color = Engine.Drawing.Color;

namespace Quorvane.Ui.Effects.Scenery;

/// <summary>
/// An emitter of short-lived textured quads, drawn as one mesh on the object's <see cref="MeshRenderer"/> in the
/// object's own space. <see cref="Play"/> fires <see cref="Burst"/> particles at once and then emits
/// <see cref="Rate"/> a second for <see cref="Duration"/> seconds (or until <see cref="Stop"/> when the duration is
/// zero); a stop ends the emission and lets the live particles run out their lifetimes. The particles live in fixed
/// arrays of <see cref="MaxParticles"/>, so running allocates nothing; a particle due while all are alive is not
/// emitted. Draws come from a source of its own (seeded from the scenery's unless a test gives one), so effects never
/// shift the game's draws.
/// </summary>
public sealed class ParticleSystem : Behaviour, IParticleSystem
{
    private Particle[] _particles = [];
    private Vector3[] _verts = [];
    private Vector2[] _uvs = [];
    private Color[] _colors = [];
    private int[] _tris = [];
    private int _emitted;
    private double _emitting;
    private Random? _random;

    public int MaxParticles { get; set; } = 64;

    /// <summary>Particles fired at once by each <see cref="Play"/>.</summary>
    public int Burst { get; set; }

    /// <summary>Particles a second while emitting.</summary>
    public float Rate { get; set; } = 10f;

    /// <summary>Seconds of emission after a <see cref="Play"/>; zero emits until <see cref="Stop"/>.</summary>
    public float Duration { get; set; }

    /// <summary>Seconds a particle lives, drawn per particle.</summary>
    public FloatRange Lifetime { get; set; } = new(0.5f, 1f);

    /// <summary>Units a second at birth, along <see cref="Direction"/> turned by up to ±<see cref="Spread"/> degrees.</summary>
    public FloatRange Speed { get; set; } = new(1f, 2f);

    public Vector2 Direction { get; set; } = new(0f, 1f);

    public float Spread { get; set; } = 30f;

    /// <summary>Particles are born anywhere along a line this long across <see cref="Direction"/>, centred on the object.</summary>
    public float EmitterWidth { get; set; }

    /// <summary>Units a second squared, added to every particle's velocity.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>The part of its velocity a particle loses each second.</summary>
    public float Drag { get; set; }

    /// <summary>The side of a particle's quad at birth, drawn per particle, and the factor it has grown by at death.</summary>
    public FloatRange Size { get; set; } = new(0.1f, 0.2f);

    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Degrees a second a particle turns, drawn per particle; each starts at a random angle when the range is not zero.</summary>
    public FloatRange Spin { get; set; } = new(0f, 0f);

    /// <summary>The tint at birth and at death; a particle fades from one to the other over its life.</summary>
    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>How many pictures side by side the texture holds; each particle shows one, drawn at birth.</summary>
    public int SheetCells { get; set; } = 1;

    public MeshRenderer? Renderer { get; private set; }

    /// <summary>Whether it emits; a stopped system's last particles still run out.</summary>
    public bool IsEmitting { get; private set; }

    public int LiveCount { get; private set; }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => IsEmitting || LiveCount > 0;

    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>The source of every draw; give a seeded one before the first frame to replay a run.</summary>
    public Random Random
    {
        get => _random ??= new Random((int)SceneryRandom.Range(0f, int.MaxValue));
        set => _random = value;
    }

    public void Play()
    {
        Allocate();
        IsEmitting = true;
        _emitting = 0d;
        _emitted = 0;
        for (var i = 0; i < Burst; i++)
        {
            Emit();
        }

        Draw();
    }

    public void Stop() => IsEmitting = false;

    /// <summary>Stops at once, live particles included.</summary>
    public void Clear()
    {
        IsEmitting = false;
        for (var i = 0; i < _particles.Length; i++)
        {
            _particles[i].Age = _particles[i].Lifetime;
        }

        LiveCount = 0;
        Draw();
    }

    /// <summary>One step of <paramref name="dt"/> seconds: age and move the live particles, then emit those now due.</summary>
    public void Simulate(float dt)
    {
        Allocate();
        var live = 0;
        var keep = 1f - Math.Clamp(Drag * dt, 0f, 1f);
        for (var i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (!p.Alive)
            {
                continue;
            }

            p.Age += dt;
            if (!p.Alive)
            {
                continue;
            }

            p.Velocity = (p.Velocity + (Gravity * dt)) * keep;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            live++;
        }

        LiveCount = live;
        if (IsEmitting)
        {
            // Counted from the emission's start rather than summed per step, so a duration emits exactly its share
            // whatever the steps; the small allowance keeps a count that lands on a whole number from rounding down.
            _emitting += dt;
            var over = Duration > 0f && _emitting >= Duration - 1e-6;
            var due = (int)Math.Floor((Rate * (over ? Duration : _emitting)) + 1e-4);
            for (; _emitted < due; _emitted++)
            {
                Emit();
            }

            if (over)
            {
                IsEmitting = false;
            }
        }

        Draw();
    }

    protected override void Awake()
    {
        base.Awake();
        Renderer = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        Allocate();
        Attach();
    }

    protected override void Update()
    {
        base.Update();
        if (IsPlaying)
        {
            Simulate(Time.DeltaTime);
        }
    }

    private void Allocate()
    {
        if (_particles.Length == MaxParticles)
        {
            return;
        }

        _particles = new Particle[MaxParticles];
        _verts = new Vector3[MaxParticles * 4];
        _uvs = new Vector2[MaxParticles * 4];
        _colors = new Color[MaxParticles * 4];
        _tris = new int[MaxParticles * 6];
        LiveCount = 0;
        Attach();
    }

    private void Attach()
    {
        if (Renderer != null)
        {
            Renderer.Vertices = _verts;
            Renderer.Uvs = _uvs;
            Renderer.Colors = _colors;
            Renderer.Triangles = _tris;
        }
    }

    private void Emit()
    {
        for (var i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (p.Alive)
            {
                continue;
            }

            var along = Direction == Vector2.Zero ? new Vector2(0f, 1f) : Vector2.Normalize(Direction);
            var across = new Vector2(-along.Y, along.X);
            var turn = Draw(-Spread, Spread) * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(turn);
            var heading = new Vector2((along.X * cos) - (along.Y * sin), (along.X * sin) + (along.Y * cos));
            p.Position = across * (EmitterWidth * Draw(-0.5f, 0.5f));
            p.Velocity = heading * Draw(Speed.Min, Speed.Max);
            p.Lifetime = Math.Max(Draw(Lifetime.Min, Lifetime.Max), 0.0001f);
            p.Age = 0f;
            p.Size = Draw(Size.Min, Size.Max);
            p.Spin = Draw(Spin.Min, Spin.Max);
            p.Angle = Spin.Min == 0f && Spin.Max == 0f ? 0f : Draw(0f, 360f);
            p.Cell = SheetCells > 1 ? Random.Next(SheetCells) : 0;
            LiveCount++;
            return;
        }
    }

    private float Draw(float min, float max) => min + ((max - min) * (float)Random.NextDouble());

    /// <summary>Rewrites the mesh in place: a quad per live particle, the others left as empty triangles.</summary>
    private void Draw()
    {
        if (Renderer == null)
        {
            return;
        }

        var t = 0;
        var cell = 1f / Math.Max(1, SheetCells);
        for (var i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (!p.Alive)
            {
                continue;
            }

            var life = p.Age / p.Lifetime;
            var half = p.Size * (1f + ((EndSizeFactor - 1f) * life)) / 2f;
            var (sin, cos) = MathF.SinCos(p.Angle * MathF.PI / 180f);
            var right = new Vector2(cos, sin) * half;
            var up = new Vector2(-sin, cos) * half;
            var color = Color.Lerp(StartColor, EndColor, life);
            var v = i * 4;
            _verts[v] = new Vector3(p.Position - right + up, 0f);
            _verts[v + 1] = new Vector3(p.Position + right + up, 0f);
            _verts[v + 2] = new Vector3(p.Position - right - up, 0f);
            _verts[v + 3] = new Vector3(p.Position + right - up, 0f);
            var u0 = p.Cell * cell;
            _uvs[v] = new Vector2(u0, 1f);
            _uvs[v + 1] = new Vector2(u0 + cell, 1f);
            _uvs[v + 2] = new Vector2(u0, 0f);
            _uvs[v + 3] = new Vector2(u0 + cell, 0f);
            for (var k = 0; k < 4; k++)
            {
                _colors[v + k] = color;
            }

            _tris[t++] = v;
            _tris[t++] = v + 1;
            _tris[t++] = v + 2;
            _tris[t++] = v + 2;
            _tris[t++] = v + 1;
            _tris[t++] = v + 3;
        }

        Array.Clear(_tris, t, _tris.Length - t);
        Renderer.MarkChanged();
    }

    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Angle;
        public float Spin;
        public int Cell;

        public readonly bool Alive => Age < Lifetime;
    }
}
