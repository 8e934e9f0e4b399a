/*
 * Start draws every cloud's picture, place, rate and size, fills the quads' corners, texture
 * coordinates and triangles, and hands them to the mesh. From then on the base class's Update
 * calls Drift, which moves the clouds, brings back those past the far end and rewrites only the
 * corners. The cloud array holds the true positions; the parallax shift is added just for drawing.
 * Cloud i owns corners 4i to 4i+3 and triangle entries 6i to 6i+5, so the two arrays must stay in
 * step.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects.Scenery;

/// <summary>
/// A field of drifting clouds drawn as textured quads in the band of a <see cref="DriftField"/>. With
/// <see cref="Depth"/> each cloud gets a depth, and deeper clouds shift less as the field moves up and down (a
/// vertical parallax).
/// </summary>
public sealed class CloudGenerator : DriftField
{
    private const int AtlasCell = 48;

    private Cloud[] _clouds = [];

    public FloatRange Sizes { get; set; } = new(0.75f, 1.25f);

    /// <summary>
    /// Read once, in Start, to size the cloud array and the mesh; a later change has no effect on a
    /// running field.
    /// </summary>
    public int NumClouds { get; set; } = 500;

    public bool Depth { get; set; }

    public float MaxDepth { get; set; } = 4f;

    public float ParallaxOffset { get; set; }

    public float ParallaxStrength { get; set; } = 1f;

    /// <summary>The pictures; by default three soft clouds drawn into one texture.</summary>
    public IReadOnlyList<CloudImage> CloudImages { get; set; } = DefaultImages;

    public IReadOnlyList<Cloud> Items => _clouds;

    public static IReadOnlyList<CloudImage> DefaultImages { get; } =
    [
        Cell(0, new Vector2(1f, 0.5f)),
        Cell(1, new Vector2(0.8f, 0.4f)),
        Cell(2, new Vector2(1.2f, 0.45f)),
    ];

    /// <summary>The shared texture of <see cref="DefaultImages"/>, drawn once.</summary>
    public static PixelTexture DefaultTexture { get; } = DrawAtlas();

    /// <summary>Sets the drift; a zero one stays zero and nothing moves.</summary>
    public override void SetDirection(Vector2 dir)
    {
        // Normalising a zero vector would give NaN, which would spread to every position. With
        // zero kept, the tangent is zero too, OrthoDistance returns 0 and no cloud is ever
        // recycled.
        var normDir = dir == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(dir);
        SetBand(dir, normDir, new Vector2(-normDir.Y, normDir.X));
    }

    /// <summary>Puts cloud <paramref name="i"/> at a place, for set-ups that need one cloud just so.</summary>
    public void Place(int i, Vector2 at)
    {
        // Only the stored position changes; the quad follows at the next Drift. Start must have
        // run, because the array is empty before it.
        _clouds[i].PositionX = at.X;
        _clouds[i].PositionY = at.Y;
    }

    protected override void Start()
    {
        var (uvs, tris) = StartMesh(NumClouds);
        // The built-in texture is bound only for the built-in list itself. With any other list the
        // mesh's texture is left as it was.
        if (ReferenceEquals(CloudImages, DefaultImages))
        {
            Mesh!.Properties.SetPixelTexture("_MainTex", DefaultTexture);
        }

        _clouds = new Cloud[NumClouds];
        SetDirection(Direction);
        for (var i = 0; i < _clouds.Length; i++)
        {
            ref var cloud = ref _clouds[i];
            cloud.CloudIdx = IntRange.Next(CloudImages.Count);
            var at = NewPosition();
            cloud.PositionX = at.X;
            cloud.PositionY = at.Y;
            cloud.Rate = Rates.Next();
            cloud.Size = Sizes.Next();
            cloud.FlipX = BoolRange.Next(0.5f) ? -1f : 1f;
            cloud.PositionZ = Depth ? FloatRange.Next(0f, MaxDepth) : 0f;
            var image = CloudImages[cloud.CloudIdx];
            for (var k = 0; k < 4; k++)
            {
                uvs[(i * 4) + k] = image.Uvs[k];
            }

            // Two triangles share the edge between the top-right and bottom-left corners: cloud 2
            // gets 8, 9, 10 and 10, 9, 11.
            tris[(i * 6) + 0] = i * 4;
            tris[(i * 6) + 1] = (i * 4) + 1;
            tris[(i * 6) + 2] = (i * 4) + 2;
            tris[(i * 6) + 3] = (i * 4) + 2;
            tris[(i * 6) + 4] = (i * 4) + 1;
            tris[(i * 6) + 5] = (i * 4) + 3;
            WriteCorners(i, cloud.PositionY);
        }

        FinishMesh(uvs, tris);
        base.Start();
    }

    protected override void Drift(Vector2 step)
    {
        var lift = Transform.Position.Y + ParallaxOffset;
        for (var i = 0; i < _clouds.Length; i++)
        {
            ref var cloud = ref _clouds[i];
            cloud.PositionX += step.X * cloud.Rate;
            cloud.PositionY += step.Y * cloud.Rate;
            // The test is signed, so only the far end counts: with a Length of 25, a cloud beyond
            // 25 re-enters at -24.75. CloudIdx is not redrawn, since the texture coordinates are
            // written only in Start.
            if (OrthoDistance(cloud.PositionX, cloud.PositionY) > Length)
            {
                var at = ReentryPosition();
                cloud.PositionX = at.X;
                cloud.PositionY = at.Y;
                cloud.Rate = Rates.Next();
                cloud.Size = Sizes.Next();
                cloud.FlipX = BoolRange.Next(0.5f) ? -1f : 1f;
                if (Depth)
                {
                    cloud.PositionZ = FloatRange.Next(0f, MaxDepth);
                }
            }

            // The lift is divided by depth: with a strength of 1, a lift of 1 moves a cloud at
            // depth 4 by about 0.25 and one at depth 0.5 by about 2. The small constant prevents
            // division by zero at depth 0. The result is not stored back, or the shift would pile
            // up frame after frame.
            var y = Depth ? cloud.PositionY + (lift / (0.0001f + (cloud.PositionZ * ParallaxStrength))) : cloud.PositionY;
            WriteCorners(i, y);
        }
    }

    private void WriteCorners(int i, float y)
    {
        var cloud = _clouds[i];
        var half = CloudImages[cloud.CloudIdx].HalfExtent;
        // A FlipX of -1 makes hx negative, which swaps the left and right corners and so mirrors
        // the picture without touching its texture coordinates.
        var hx = cloud.Size * half.X * cloud.FlipX;
        var hy = cloud.Size * half.Y;
        var (x, z) = (cloud.PositionX, cloud.PositionZ);
        Verts[(i * 4) + 0] = new Vector3(x - hx, y + hy, z);
        Verts[(i * 4) + 1] = new Vector3(x + hx, y + hy, z);
        Verts[(i * 4) + 2] = new Vector3(x - hx, y - hy, z);
        Verts[(i * 4) + 3] = new Vector3(x + hx, y - hy, z);
    }

    private static CloudImage Cell(int k, Vector2 half)
    {
        var u0 = k / 3f;
        var u1 = (k + 1) / 3f;
        return new CloudImage(half, [new(u0, 0f), new(u1, 0f), new(u0, 1f), new(u1, 1f)]);
    }

    /// <summary>Three puffy clouds side by side, each a few overlapping soft discs.</summary>
    private static PixelTexture DrawAtlas()
    {
        var texture = new PixelTexture(AtlasCell * 3, AtlasCell) { PointFilter = false };
        var puffs = new[]
        {
            new[] { new Vector3(0.3f, 0.6f, 0.28f), new Vector3(0.55f, 0.45f, 0.32f), new Vector3(0.75f, 0.6f, 0.22f) },
            new[] { new Vector3(0.35f, 0.55f, 0.3f), new Vector3(0.65f, 0.55f, 0.3f) },
            new[] { new Vector3(0.2f, 0.6f, 0.18f), new Vector3(0.42f, 0.45f, 0.28f), new Vector3(0.65f, 0.5f, 0.26f), new Vector3(0.85f, 0.62f, 0.15f) },
        };
        for (var k = 0; k < 3; k++)
        {
            for (var py = 0; py < AtlasCell; py++)
            {
                for (var px = 0; px < AtlasCell; px++)
                {
                    // Sampled at the texel's centre, in 0 to 1 across the cell.
                    var p = new Vector2((px + 0.5f) / AtlasCell, (py + 0.5f) / AtlasCell);
                    var alpha = 0f;
                    foreach (var puff in puffs[k])
                    {
                        var d = Vector2.Distance(p, new Vector2(puff.X, puff.Y)) / puff.Z;
                        // Here d is the distance in puff radii. Alpha is full up to two thirds of
                        // the radius and falls to 0 at the rim, so d = 0.9 gives 0.3. Taking the
                        // maximum keeps overlapping puffs from adding up to a brighter patch.
                        alpha = MathF.Max(alpha, Math.Clamp((1f - d) * 3f, 0f, 1f));
                    }

                    // Clear texels are white as well, so filtering at a cloud's edge does not
                    // blend in a dark colour.
                    texture.SetPixel((k * AtlasCell) + px, py, new Color(1f, 1f, 1f, alpha * 0.9f));
                }
            }
        }

        return texture;
    }

    public struct Cloud
    {
        public int CloudIdx;
        public float Rate;
        public float Size;
        public float FlipX;
        public float PositionX;
        public float PositionY;
        public float PositionZ;
    }
}
