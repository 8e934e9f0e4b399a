using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Physics;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Seams;

namespace Quorvane.Ui.Effects;

/// <summary>
/// The local player's field of view: each frame it casts rays against the shadow-casting colliders around it and
/// rebuilds one fan mesh, clockwise about the light, whose outline follows the nearest walls. The child
/// "LightChild" on layer 10 draws that fan for the shadow camera, which cuts it out of the shadow.
/// </summary>
/// <remarks>
/// A frame allocates nothing once the vertex pool and arrays have grown: the queries write into fixed buffers, the
/// vertex objects are reused and the sort uses one shared comparison.
/// </remarks>
public sealed partial class LightSource : Behaviour, ILightSource
{
    /// <summary>The scene layer the fan is drawn on, seen only by the shadow camera.</summary>
    public const int LightLayer = 10;

    /// <summary>How far the fan's rays reach, as a multiple of <see cref="LightRadius"/>.</summary>
    public const float ReachFactor = 1.5f;

    /// <summary>The length of the initial index array.</summary>
    public const int InitialTriangleEntries = 1800;

    private const int ColliderSlots = 100;
    private const int HitSlots = 50;
    private const float Tolerance = 0.05f;

    // A ray buffer full of hits that do not stop it is cast again from just beyond its last hit; the cap only
    // guards against a query that makes no progress.
    private const float ContinueGap = 1e-4f;
    private const int MaxContinuations = 64;

    private static readonly Comparison<VertInfo> ByAngle = AngleComparer.Instance.Compare;

    private readonly CastHit[] _buffer = new CastHit[HitSlots];
    private readonly Collider2D[] _hits = new Collider2D[ColliderSlots];
    private readonly List<VertInfo> _verts = new(256);
    private readonly List<CastHit> _lightHits = new(HitSlots);
    private QueryFilter _filter;
    private Vector2[] _requiredDels = [];
    private Vector2 _del;
    private Vector2 _tan;
    private Vector2 _side;
    private int _vertCount;
    private Vector3[]? _vec;
    private Vector2[]? _uvs;
    private int[] _triangles = new int[InitialTriangleEntries];
    private GameObject? _child;
    private readonly List<LitSilhouette> _ownFigure = [];
    private MeshRenderer? _mesh;
    private Dictionary<GameObject, OneWayShadows>? _oneWay;
    private Dictionary<GameObject, NoShadowBehaviour>? _noShadows;

    /// <summary>Number of fixed rays, read once at start.</summary>
    public int MinRays { get; set; } = 24;

    /// <summary>Reach of the light in world units; the local player rewrites it every fixed step.</summary>
    public float LightRadius { get; set; } = 3f;

    /// <summary>The player's light template: one light with the template's 24 rays and radius 3.</summary>
    public static Template Template { get; } = new("LightSource", static () => new GameObject("LightSource").AddComponent<LightSource>().GameObject);

    /// <summary>The drawing object "LightChild", made at start.</summary>
    public GameObject? Child => _child;

    /// <summary>The fan's renderer on <see cref="Child"/>: its vertices, texture coordinates and triangles.</summary>
    public MeshRenderer? Mesh => _mesh;

    /// <summary>Fan vertices used in the last frame (the centre not counted).</summary>
    public int VertCount => _vertCount;

    /// <summary>Mesh vertices: the centre, then the fan in clockwise order; entries past
    /// <see cref="VertCount"/> + 1 are left from earlier frames.</summary>
    public ReadOnlySpan<Vector3> Vertices => _vec;

    public ReadOnlySpan<Vector2> Uvs => _uvs;

    public ReadOnlySpan<int> Triangles => _triangles;

    /// <summary>
    /// The sort key of a direction, rising clockwise from −x: −1 at (−1, 0), 0 straight up, 1 at (1, 0), 2 straight
    /// down, just under 3 coming back to −x from below. Called as pseudoAngle(y, x) for an offset (x, y). Monotonic
    /// with the angle but not an angle. The zero vector, which has no direction, gets 0.
    /// </summary>
    public static float PseudoAngle(float dx, float dy)
    {
        if (dx < 0f)
        {
            return 2f - (dy / (MathF.Abs(dy) - dx));
        }

        var denominator = MathF.Abs(dy) + dx;
        return denominator > 0f ? dy / denominator : 0f;
    }

    protected override void Start()
    {
        _filter = new QueryFilter(Constants.ShadowMask, IncludeTriggers: true);
        _oneWay = OneWayRegistry.Get(World);
        _noShadows = NoShadowRegistry.Get(World);

        var rays = Math.Max(0, MinRays);
        _requiredDels = new Vector2[rays];
        for (var i = 0; i < rays; i++)
        {
            _requiredDels[i] = new Vector2(-1f, 0f).Rotate(i / (float)rays * 360f);
        }

        _child = new GameObject(World, "LightChild") { Layer = LightLayer };
        _child.Transform.SetParent(Transform, worldPositionStays: false);
        _mesh = _child.AddComponent<MeshRenderer>();
        _mesh.Blend = BlendMode.EraseAlpha;
        _mesh.Shader = MeshShader.LightEdge;
        _mesh.Triangles = _triangles;

        // The light's own figure is never in its shadow: beside a wall the rays stop at the wall's edge, which the
        // figure, drawn taller than its feet, overlaps. Each of the figure's sprites (body, skin, hat) and its name
        // keep their own outlines lit, so the figure shows whole and the wall or floor beside it stays dark.
        if (Transform.Parent?.GetComponent<PlayerControl>() is { } player)
        {
            var parts = new List<Renderer>();
            if (player.MyRend is { } body)
            {
                parts.AddRange(body.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true));
            }

            if (player.NameText is { } name)
            {
                parts.Add(name);
            }

            foreach (var part in parts)
            {
                if (part.GameObject.Layer != LightLayer)
                {
                    _ownFigure.Add(LitSilhouette.Create(part));
                }
            }
        }
    }

    protected override void Update() => CastFrame();

    /// <summary>One frame's work: the child follows the light and the fan is rebuilt.</summary>
    internal void CastFrame()
    {
        _vertCount = 0;
        var position = Transform.Position;
        if (_child != null)
        {
            _child.Transform.Position = new Vector3(position.X, position.Y, position.Z - 7f);
        }

        _mesh?.Properties.SetFloat("_LightRadius", LightRadius);
        RaycastShadows(new Vector2(position.X, position.Y));
    }

    protected override void OnDestroy()
    {
        if (_child != null)
        {
            Destroy(_child);
        }

        foreach (var silhouette in _ownFigure)
        {
            if (silhouette != null)
            {
                Destroy(silhouette.GameObject);
            }
        }

        _ownFigure.Clear();
    }

    /// <summary>Rebuilds the fan around <paramref name="myPos"/> (world units).</summary>
    internal void RaycastShadows(Vector2 myPos)
    {
        if (_child != null)
        {
            _child.Transform.LocalScale = Vector3.One;
        }

        var found = Physics2D.OverlapCircle(myPos, LightRadius, _hits, _filter);
        for (var i = 0; i < found; i++)
        {
            var collider = _hits[i];
            if (!collider.IsTrigger)
            {
                TestCorners(collider, myPos);
            }
        }

        Array.Clear(_hits, 0, found);

        var reach = LightRadius * 1.05f;
        for (var i = 0; i < _requiredDels.Length; i++)
        {
            CreateVert(myPos, _requiredDels[i] * reach);
        }

        CollectionsMarshal.AsSpan(_verts)[.._vertCount].Sort(ByAngle);
        WriteMesh();
    }

    private void TestCorners(Collider2D collider, Vector2 myPos)
    {
        switch (collider.Shape)
        {
            case ColliderShape.Edge:
            case ColliderShape.Polygon:
                var points = collider.Points;
                for (var p = 0; p < points.Length; p++)
                {
                    _del = collider.LocalToWorld(points[p]) - myPos;
                    TestBothSides(myPos);
                }

                break;
            case ColliderShape.Box:
                var half = collider.Size * 0.5f;
                var a = collider.LocalToWorld(collider.Offset - half);
                var b = collider.LocalToWorld(collider.Offset + half);
                _del = a - myPos;
                TestBothSides(myPos);
                _del = new Vector2(b.X, a.Y) - myPos;
                TestBothSides(myPos);
                _del = b - myPos;
                TestBothSides(myPos);
                _del = new Vector2(a.X, b.Y) - myPos;
                TestBothSides(myPos);
                break;
        }
    }

    /// <summary>Casts the two rays that pass <see cref="Tolerance"/> to either side of the corner at <c>_del</c>.</summary>
    private void TestBothSides(Vector2 myPos)
    {
        var length = _del.Length();

        // A corner at the light has no direction to pass beside; its neighbours' rays and the fixed rays cover it.
        if (!(length > 0f))
        {
            return;
        }

        _tan = new Vector2(-_del.Y / length * Tolerance, _del.X / length * Tolerance);
        _side = _del + _tan;
        CreateVert(myPos, _side);
        _side = _del - _tan;
        CreateVert(myPos, _side);
    }

    /// <summary>Casts one ray toward <paramref name="d"/> (its direction only) and adds the fan vertex where it stops.</summary>
    private void CreateVert(Vector2 myPos, Vector2 d)
    {
        var reach = LightRadius * ReachFactor;
        var lengthSquared = d.LengthSquared();
        if (!(lengthSquared > 0f) || !float.IsFinite(lengthSquared))
        {
            return;
        }

        var unit = d / MathF.Sqrt(lengthSquared);
        _lightHits.Clear();
        var stopped = false;
        var travelled = 0f;
        for (var round = 0; round <= MaxContinuations && !stopped && travelled < reach; round++)
        {
            var count = Physics2D.RaycastAll(myPos + (unit * travelled), unit, reach - travelled, _buffer, _filter);
            for (var i = 0; i < count && !stopped; i++)
            {
                var hit = _buffer[i];
                if (IsIgnoredOneWay(hit.Collider))
                {
                    continue;
                }

                _lightHits.Add(round == 0 ? hit : hit with { Distance = hit.Distance + travelled });
                stopped = !hit.Collider.IsTrigger;
            }

            if (count < HitSlots)
            {
                break;
            }

            // A full buffer may hold only passable hits while a wall lies behind them: go on past the last one.
            travelled += _buffer[count - 1].Distance + ContinueGap;
        }

        Array.Clear(_buffer);
        MarkNoShadows();

        var vert = GetEmptyVert();
        if (stopped)
        {
            var point = _lightHits[^1].Point - myPos;
            vert.Complete(point.X, point.Y);
        }
        else
        {
            vert.Complete(unit.X * reach, unit.Y * reach);
        }
    }

    private bool IsIgnoredOneWay(Collider2D collider) =>
        _oneWay != null && SceneObjectOf(collider) is { } owner && _oneWay.TryGetValue(owner, out var wall)
        && wall.IsIgnored(this);

    private void MarkNoShadows()
    {
        if (_noShadows == null || _noShadows.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _lightHits.Count; i++)
        {
            var hit = _lightHits[i];
            if (hit.Distance <= LightRadius && SceneObjectOf(hit.Collider) is { } owner
                && _noShadows.TryGetValue(owner, out var lit))
            {
                lit.DidHit = true;
            }
        }
    }

    private VertInfo GetEmptyVert()
    {
        if (_vertCount < _verts.Count)
        {
            return _verts[_vertCount++];
        }

        var vert = new VertInfo();
        _verts.Add(vert);
        _vertCount = _verts.Count;
        return vert;
    }

    private void WriteMesh()
    {
        var n = _vertCount;
        if (_vec == null || _vec.Length < n + 1)
        {
            _vec = new Vector3[n + 1];
            _uvs = new Vector2[n + 1];
        }

        _vec[0] = Vector3.Zero;
        _uvs![0] = Vector2.Zero;
        for (var k = 0; k < n; k++)
        {
            var position = _verts[k].Position;
            _vec[k + 1] = position;
            _uvs[k + 1] = new Vector2(position.X, position.Y);
        }

        if (_triangles.Length < 3 * n)
        {
            _triangles = new int[3 * n];
            Log.Warning("Resized triangles to: " + (3 * n).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        for (var t = 0; t < n - 1; t++)
        {
            _triangles[3 * t] = 0;
            _triangles[(3 * t) + 1] = t + 1;
            _triangles[(3 * t) + 2] = t + 2;
        }

        var filled = 0;
        if (n > 0)
        {
            var last = 3 * (n - 1);
            _triangles[last] = 0;
            _triangles[last + 1] = n;
            _triangles[last + 2] = 1;
            filled = 3 * n;
        }

        Array.Clear(_triangles, filled, _triangles.Length - filled);
        if (_mesh != null)
        {
            _mesh.Vertices = _vec;
            _mesh.Uvs = _uvs;
            _mesh.Triangles = _triangles;
        }
    }

    /// <summary>The scene object a collider belongs to: its owner, or its body's owner, as an object or a component.</summary>
    internal static GameObject? SceneObjectOf(Collider2D collider) =>
        OwnerObject(collider.Owner) ?? OwnerObject(collider.Body.Owner);

    private static GameObject? OwnerObject(object? owner) => owner switch
    {
        GameObject gameObject => gameObject,
        Component component => component.GameObject,
        _ => null,
    };
}
