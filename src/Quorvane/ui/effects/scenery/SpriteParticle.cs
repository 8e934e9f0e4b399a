using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Seams;

namespace Quorvane.Ui.Effects.Scenery;

/// <summary>
/// A fixed set of flip-book particles drawn as one mesh: each shows the frames of <see cref="Sprites"/> in turn
/// at <see cref="FrameRate"/> frames a second, from its own place in the loop. The frames' geometry is cached
/// once at start and the arrays are rewritten in place, so running allocates nothing. The particles run while their
/// object is active, so starting and stopping them is switching the object on and off.
/// </summary>
public sealed class SpriteParticle : Behaviour, IParticleSystem
{
    public const float FrameRate = 24f;

    private Vector2[][] _vertCache = [];
    private Vector2[][] _uvCache = [];
    private int[][] _triangleCache = [];
    private Vector3[] _verts = [];
    private Vector2[] _uvs = [];
    private int[] _tris = [];
    private int _maxTris;

    public IReadOnlyList<SpriteFrame> Sprites { get; set; } = [];

    public ParticleInfo[] Particles { get; set; } = [];

    public int MaxVerts { get; private set; }

    public MeshRenderer? Mesh { get; private set; }

    public bool IsPlaying => GameObject.ActiveInHierarchy;

    public void Play() => GameObject.SetActive(true);

    public void Stop() => GameObject.SetActive(false);

    protected override void Start()
    {
        Mesh = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        var frames = Sprites.Count;
        _vertCache = new Vector2[frames][];
        _uvCache = new Vector2[frames][];
        _triangleCache = new int[frames][];
        for (var i = 0; i < frames; i++)
        {
            _vertCache[i] = [.. Sprites[i].Vertices];
            _uvCache[i] = [.. Sprites[i].Uvs];
            _triangleCache[i] = [.. Sprites[i].Triangles];
            MaxVerts = Math.Max(MaxVerts, _vertCache[i].Length);
            _maxTris = Math.Max(_maxTris, _triangleCache[i].Length);
        }

        _verts = new Vector3[MaxVerts * Particles.Length];
        _uvs = new Vector2[MaxVerts * Particles.Length];
        _tris = new int[_maxTris * Particles.Length];
        Mesh.Vertices = _verts;
        Mesh.Uvs = _uvs;
        Mesh.Triangles = _tris;
        base.Start();
    }

    protected override void Update()
    {
        var frames = _vertCache.Length;
        if (Mesh == null || frames == 0)
        {
            return;
        }

        var t = 0;
        for (var i = 0; i < Particles.Length; i++)
        {
            ref var particle = ref Particles[i];
            particle.Timer += Time.DeltaTime * FrameRate;
            if (particle.Timer >= frames)
            {
                particle.Timer %= frames;
            }

            var k = Math.Clamp((int)particle.Timer, 0, frames - 1);
            var verts = _vertCache[k];
            var uvs = _uvCache[k];
            var baseIndex = i * MaxVerts;
            for (var l = 0; l < verts.Length; l++)
            {
                _verts[baseIndex + l] = new Vector3(particle.Position.X + (verts[l].X * particle.Scale), particle.Position.Y + (verts[l].Y * particle.Scale), 0f);
                _uvs[baseIndex + l] = uvs[l];
            }

            foreach (var index in _triangleCache[k])
            {
                _tris[t++] = index + baseIndex;
            }
        }

        // Frames with fewer triangles leave the tail unused; degenerate triangles draw nothing.
        Array.Clear(_tris, t, _tris.Length - t);
        Mesh.MarkChanged();
    }

    public struct ParticleInfo
    {
        public Vector3 Position;
        public float Scale;
        public float Timer;
    }
}
