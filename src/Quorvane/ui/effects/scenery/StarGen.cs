using System.Numerics;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects.Scenery;

/// <summary>
/// A field of drifting stars drawn as small squares in the band of a <see cref="DriftField"/>. Bigger stars drift
/// faster, which reads as depth.
/// </summary>
public sealed class StarGen : DriftField
{
    public const float MaxStarRadius = 0.05f;

    private Stars[] _stars = [];

    public int NumStars { get; set; } = 500;

    public IReadOnlyList<Stars> Items => _stars;

    /// <summary>Sets the drift; a near-zero one keeps the band of a leftward drift, with nothing moving.</summary>
    public override void SetDirection(Vector2 dir)
    {
        if (dir.LengthSquared() < 0.0001f)
        {
            SetBand(dir, new Vector2(-1f, 0f), new Vector2(0f, 1f));
            return;
        }

        var normDir = Vector2.Normalize(dir);
        SetBand(dir, normDir, new Vector2(-normDir.Y, normDir.X));
    }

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
        var (uvs, tris) = StartMesh(NumStars);
        _stars = new Stars[NumStars];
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
        FinishMesh(uvs, tris);
        base.Start();
    }

    protected override void Drift(Vector2 step)
    {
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
    }

    private void WriteCorners()
    {
        for (var i = 0; i < _stars.Length; i++)
        {
            var star = _stars[i];
            var (x, y, s) = (star.PositionX, star.PositionY, star.Size);
            Verts[(i * 4) + 0] = new Vector3(x - s, y + s, 0f);
            Verts[(i * 4) + 1] = new Vector3(x - s, y - s, 0f);
            Verts[(i * 4) + 2] = new Vector3(x + s, y - s, 0f);
            Verts[(i * 4) + 3] = new Vector3(x + s, y + s, 0f);
        }
    }

    public struct Stars
    {
        public float Size;
        public float Rate;
        public float PositionX;
        public float PositionY;
    }
}
