using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects.Scenery;

/// <summary>
/// A field of drifting stars drawn as one mesh of small squares, rewritten in place every frame. Stars stay in
/// a band of ±<see cref="Length"/> along the drift and ±<see cref="Width"/> across it; a star past the far end
/// comes back in at the near end. Bigger stars drift faster, which reads as depth.
/// </summary>
public sealed class StarGen : Behaviour
{
    public const float MaxStarRadius = 0.05f;

    private Stars[] _stars = [];
    private Vector3[] _verts = [];
    private Vector2 _normDir = new(1f, 0f);
    private Vector2 _tangent = new(0f, 1f);
    private float _tanLen = 1f;

    public Vector2 Direction { get; private set; } = new(1f, 0f);

    public Vector2 NormDir => _normDir;

    public Vector2 Tangent => _tangent;

    public float Length { get; set; } = 25f;

    public float Width { get; set; } = 25f;

    public FloatRange Rates { get; set; } = new(0.25f, 1f);

    public int NumStars { get; set; } = 500;

    public MeshRenderer? Mesh { get; private set; }

    public IReadOnlyList<Stars> Items => _stars;

    /// <summary>Sets the drift; a near-zero one keeps the band of a leftward drift, with nothing moving.</summary>
    public void SetDirection(Vector2 dir)
    {
        Direction = dir;
        if (dir.LengthSquared() < 0.0001f)
        {
            _normDir = new Vector2(-1f, 0f);
            _tangent = new Vector2(0f, 1f);
            _tanLen = 1f;
            return;
        }

        _normDir = Vector2.Normalize(dir);
        _tangent = new Vector2(-_normDir.Y, _normDir.X);
        _tanLen = _tangent.Length();
    }

    /// <summary>The distance of a point along the drift from the band's centre.</summary>
    public float OrthoDistance(float x, float y) => ((_tangent.Y * x) - (_tangent.X * y)) / _tanLen;

    /// <summary>Scatters every star over the band again, keeping its size and rate.</summary>
    public void RegenPositions()
    {
        for (var i = 0; i < _stars.Length; i++)
        {
            var at = NewPosition();
            _stars[i].PositionX = at.X;
            _stars[i].PositionY = at.Y;
        }
    }

    /// <summary>Puts star <paramref name="i"/> at a place, for set-ups that need one star just so.</summary>
    public void Place(int i, Vector2 at)
    {
        _stars[i].PositionX = at.X;
        _stars[i].PositionY = at.Y;
    }

    protected override void Start()
    {
        Mesh = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        _stars = new Stars[NumStars];
        _verts = new Vector3[NumStars * 4];
        var uvs = new Vector2[NumStars * 4];
        var tris = new int[NumStars * 6];
        SetDirection(Direction);
        for (var i = 0; i < _stars.Length; i++)
        {
            var at = NewPosition();
            _stars[i] = new Stars
            {
                PositionX = at.X,
                PositionY = at.Y,
                Size = FloatRange.Next(0.01f, MaxStarRadius),
                Rate = Rates.Next(),
            };
            uvs[(i * 4) + 0] = new Vector2(-1f, 1f);
            uvs[(i * 4) + 1] = new Vector2(-1f, -1f);
            uvs[(i * 4) + 2] = new Vector2(1f, -1f);
            uvs[(i * 4) + 3] = new Vector2(1f, 1f);
            tris[(i * 6) + 0] = i * 4;
            tris[(i * 6) + 1] = (i * 4) + 1;
            tris[(i * 6) + 2] = (i * 4) + 2;
            tris[(i * 6) + 3] = (i * 4) + 2;
            tris[(i * 6) + 4] = i * 4;
            tris[(i * 6) + 5] = (i * 4) + 3;
        }

        WriteCorners();
        Mesh.Vertices = _verts;
        Mesh.Uvs = uvs;
        Mesh.Triangles = tris;
        base.Start();
    }

    protected override void Update()
    {
        if (Mesh == null)
        {
            return;
        }

        var step = Time.DeltaTime * Direction;
        for (var i = 0; i < _stars.Length; i++)
        {
            ref var star = ref _stars[i];
            var speed = star.Size / MaxStarRadius * star.Rate;
            star.PositionX += step.X * speed;
            star.PositionY += step.Y * speed;
            if (OrthoDistance(star.PositionX, star.PositionY) > Length)
            {
                var at = ReentryPosition();
                star.PositionX = at.X;
                star.PositionY = at.Y;
                star.Rate = Rates.Next();
            }
        }

        WriteCorners();
        Mesh.MarkChanged();
    }

    private void WriteCorners()
    {
        for (var i = 0; i < _stars.Length; i++)
        {
            var star = _stars[i];
            var (x, y, s) = (star.PositionX, star.PositionY, star.Size);
            _verts[(i * 4) + 0] = new Vector3(x - s, y + s, 0f);
            _verts[(i * 4) + 1] = new Vector3(x - s, y - s, 0f);
            _verts[(i * 4) + 2] = new Vector3(x + s, y - s, 0f);
            _verts[(i * 4) + 3] = new Vector3(x + s, y + s, 0f);
        }
    }

    private Vector2 NewPosition()
    {
        var u = FloatRange.Next(-1f, 1f);
        var v = FloatRange.Next(-1f, 1f);
        return (v * Width * _tangent) + (u * Length * _normDir);
    }

    private Vector2 ReentryPosition()
    {
        var v = FloatRange.Next(-1f, 1f);
        return (v * Width * _tangent) - (0.99f * Length * _normDir);
    }

    public struct Stars
    {
        public float Size;
        public float Rate;
        public float PositionX;
        public float PositionY;
    }
}
