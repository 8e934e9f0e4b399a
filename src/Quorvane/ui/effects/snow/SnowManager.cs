using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects.Snow;

/// <summary>
/// Falling snow over the view. Ten times a second it looks whether the local player stands in a "NoSnow" area
/// (a shelter) and fades the snow out there, in steps of 0.2, and back in outside. Snow that was never started
/// starts only once the player is outside. The flakes are one mesh rewritten in place.
/// </summary>
public sealed class SnowManager : Behaviour
{
    public const string NoSnowTag = "NoSnow";
    public const float TestInterval = 0.1f;
    public const float FadeStep = 0.2f;
    public const int BufferSize = 10;

    private readonly Collider2D[] _hits = new Collider2D[BufferSize];
    private Vector2[] _flakes = [];
    private float[] _speeds = [];
    private Vector3[] _verts = [];

    /// <summary>The snow's opacity, 0 to 1.</summary>
    public float Timer { get; private set; }

    public bool IsPlaying { get; private set; }

    public int NumFlakes { get; set; } = 150;

    /// <summary>Half the width of the falling sheet and its height below the manager, in its local units.</summary>
    public Vector2 Area { get; set; } = new(6f, 6f);

    public MeshRenderer Rend { get; private set; } = null!;

    public void Play() => IsPlaying = true;

    public void Stop() => IsPlaying = false;

    /// <summary>One test of the player's place; the routine runs it every <see cref="TestInterval"/> seconds.</summary>
    public void Test()
    {
        var collider = SoundListener.LocalPlayer?.Collider;
        if (collider == null || collider.IsDestroyed)
        {
            return;
        }

        var count = Physics2D.OverlapCollider(collider, _hits, new QueryFilter(Constants.ShipOnlyMask, IncludeTriggers: true));
        var snowFree = false;
        for (var i = 0; i < count; i++)
        {
            if (SoundEmitters.TagOf(_hits[i]) == NoSnowTag)
            {
                snowFree = true;
                break;
            }
        }

        if (IsPlaying)
        {
            Timer = snowFree ? Math.Max(0f, Timer - FadeStep) : Math.Min(1f, Timer + FadeStep);
        }
        else if (!snowFree)
        {
            Play();
        }

        Rend.Properties.SetColor("_Color", new Color(1f, 1f, 1f, Timer));
        Rend.Color = new Color(1f, 1f, 1f, Timer);
    }

    protected override void Start()
    {
        Rend = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        Rend.Color = new Color(1f, 1f, 1f, 0f);
        _flakes = new Vector2[NumFlakes];
        _speeds = new float[NumFlakes];
        _verts = new Vector3[NumFlakes * 4];
        var tris = new int[NumFlakes * 6];
        for (var i = 0; i < NumFlakes; i++)
        {
            _flakes[i] = new Vector2(FloatRange.Next(-Area.X, Area.X), FloatRange.Next(-Area.Y, 0f));
            _speeds[i] = FloatRange.Next(0.4f, 1.1f);
            tris[(i * 6) + 0] = i * 4;
            tris[(i * 6) + 1] = (i * 4) + 1;
            tris[(i * 6) + 2] = (i * 4) + 2;
            tris[(i * 6) + 3] = (i * 4) + 2;
            tris[(i * 6) + 4] = (i * 4) + 3;
            tris[(i * 6) + 5] = i * 4;
        }

        WriteFlakes();
        Rend.Vertices = _verts;
        Rend.Triangles = tris;
        StartCoroutine(Run());
        base.Start();
    }

    protected override void Update()
    {
        if (!IsPlaying || _flakes.Length == 0)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var t = Time.CurrentTime;
        for (var i = 0; i < _flakes.Length; i++)
        {
            var f = _flakes[i];
            f.Y -= _speeds[i] * dt;
            f.X += MathF.Sin(t + (i * 1.7f)) * 0.2f * dt;
            if (f.Y < -Area.Y)
            {
                f.Y = 0f;
                f.X = FloatRange.Next(-Area.X, Area.X);
            }

            _flakes[i] = f;
        }

        WriteFlakes();
        Rend.MarkChanged();
    }

    private IEnumerator Run()
    {
        while (true)
        {
            yield return new WaitForSeconds(TestInterval);
            Test();
        }
    }

    private void WriteFlakes()
    {
        for (var i = 0; i < _flakes.Length; i++)
        {
            var s = 0.02f + (0.03f * (_speeds[i] - 0.4f));
            var (x, y) = (_flakes[i].X, _flakes[i].Y);
            _verts[(i * 4) + 0] = new Vector3(x, y + s, 0f);
            _verts[(i * 4) + 1] = new Vector3(x + s, y, 0f);
            _verts[(i * 4) + 2] = new Vector3(x, y - s, 0f);
            _verts[(i * 4) + 3] = new Vector3(x - s, y, 0f);
        }
    }
}
