/*
 * Lets the player pull a ship along a five-point path by pointer or stick, with the progress kept
 * in the task's data and not in a field. Build makes the fixed scene; Begin checks the task, lays
 * out random points with their dots and stars, and draws the stored progress. Each FixedUpdate
 * then loads the progress, changes it by the input in use, calls Reach when a point is gained,
 * stores the result and redraws the line. Progress slides back no further than the last point
 * reached, and the final point advances the task and starts the close.
 */
using Quorvane.Screens.Tasks.Kit;
using System.Buffers.Binary;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Navigation;

/// <summary>
/// Course charting: a random path crosses the screen and the ship is dragged along it point to point. The
/// progress p (point k reached, fraction p - k of the way to the next) lives in task data bytes 0..3 as a
/// little-endian float32, read and written every fixed step, so a course left halfway resumes on a new path.
/// </summary>
public sealed class CourseMinigame : Minigame
{
    public const int NumPoints = 5;

    /// <summary>How far above or below the segment's line a drag may stray before it is dropped.</summary>
    public const float DragTolerance = 0.5f;

    public static readonly FloatRange XRange = new(-4f, 4f);
    public static readonly FloatRange YRange = new(-1.7f, 1.7f);

    public static readonly Color DotDark = new(0.25f, 0.3f, 0.4f);
    public static readonly Color DotLight = new(0.3f, 0.9f, 1f);

    private readonly Controller _controller = new();
    private float _lineTimer;

    public PointerArea? Ship { get; private set; }

    public ShapeRenderer? Path { get; private set; }

    public CourseStarBehaviour? Destination { get; private set; }

    public List<Vector3> PathPoints { get; } = [];

    /// <summary>The star on each point, none on point 0; a reached point's star is destroyed.</summary>
    public List<CourseStarBehaviour?> Stars { get; } = [];

    public List<ShapeRenderer> Dots { get; } = [];

    public AudioClip SetCourseSound { get; } = ScreenTones.Tone("SetCourse", 660f, 880f, 0.15f);

    public AudioClip SetCourseLastSound { get; } = ScreenTones.Tone("SetCourseLast", 660f, 1320f, 0.4f);

    public static GameObject Build()
    {
        var root = new GameObject("CourseMinigame");
        var game = root.AddComponent<CourseMinigame>();
        MinigameArt.Panel(root, new Vector2(ScreenFrame.HalfWidth * 1.75f, ScreenFrame.HalfHeight * 1.6f));
        ScreenKit.Shapes(root, "Space", new Vector3(0f, 0f, 0.4f), Shape.Rectangle(Vector2.Zero, new Vector2(9f, 4.4f), new Color(0.02f, 0.03f, 0.08f)));
        var field = ScreenKit.Shapes(root, "StarField", new Vector3(0f, 0f, 0.35f));
        var rng = new Random(7);
        for (var i = 0; i < 60; i++)
        {
            var at = new Vector2(((float)rng.NextDouble() - 0.5f) * 8.8f, ((float)rng.NextDouble() - 0.5f) * 4.2f);
            field.Shapes.Add(Shape.Circle(at, 0.02f + ((float)rng.NextDouble() * 0.03f), new Color(0.8f, 0.85f, 1f)));
        }

        game.Path = ScreenKit.Shapes(root, "Path", new Vector3(0f, 0f, 0.3f));
        var ship = ScreenKit.Shapes(root, "Ship", new Vector3(0f, 0f, -1f),
            Shape.Polygon([new(0f, 0.35f), new(0.22f, -0.25f), new(0f, -0.12f), new(-0.22f, -0.25f)], new Color(0.9f, 0.9f, 0.95f)),
            Shape.Circle(new Vector2(0f, 0.05f), 0.07f, new Color(0.3f, 0.7f, 1f)));
        game.Ship = ScreenKit.Area(ship.GameObject, new Vector2(0.8f, 0.8f));
        return root;
    }

    public static float GetFloat(byte[] data) => data.Length >= 4 ? BinaryPrimitives.ReadSingleLittleEndian(data) : 0f;

    /// <summary>
    /// Throws on an array shorter than four bytes; CheckTask turns such tasks away before Begin
    /// goes on.
    /// </summary>
    public static void SetFloat(float value, byte[] data) => BinaryPrimitives.WriteSingleLittleEndian(data, value);

    /// <summary>
    /// Null means the task can be played, a string is the reason for refusing it. A null task, or
    /// one of another type, fails the pattern and is refused too.
    /// </summary>
    public override string? CheckTask(PlayerTask? task) =>
        task is NormalPlayerTask { Data.Length: >= 4 } ? null : "it needs a task with four data bytes";

    public override void Begin(PlayerTask? task)
    {
        // Checked ahead of base.Begin, so a refused task adds no points, and the count test in
        // FixedUpdate then keeps the game idle.
        var fault = CheckTask(task);
        if (fault != null)
        {
            MinigameOpener.Refuse(this, fault);
            return;
        }

        base.Begin(task);
        var previousY = 0f;
        for (var i = 0; i < NumPoints; i++)
        {
            // Even steps across the width: x = -4, -2, 0, 2, 4. Each segment thus runs 2 to the
            // right, which the slope and the divisions by seg.X rely on.
            var x = XRange.Lerp(i / (float)(NumPoints - 1));
            var y = YRange.Next();
            // Draws again until the height differs from the previous one by at least 0.85, a
            // quarter of 3.4. The rejected band is at most 1.7 wide, half the range, so a fitting
            // height exists for any previous one.
            while (i > 0 && MathF.Abs(y - previousY) < YRange.Width * 0.25f)
            {
                y = YRange.Next();
            }

            previousY = y;
            var point = new Vector3(x, y, 0f);
            PathPoints.Add(point);
            var dot = ScreenKit.Shapes(GameObject, "Dot" + i, new Vector3(x, y, 0.2f), Shape.Circle(Vector2.Zero, 0.12f, Color.White));
            dot.Color = i == 0 ? DotLight : DotDark;
            Dots.Add(dot);
            Stars.Add(i >= 1 ? MakeStar("Star" + i, point, false) : null);
            if (i == NumPoints - 1)
            {
                Destination = MakeStar("Destination", point, true);
            }
            // Waits for the second point, because the ship's heading comes from the first segment.
            if (i == 1)
            {
                Ship!.Transform.LocalPosition = PathPoints[0] with { Z = -1f };
                Ship.Transform.LocalRotation = ScreenKit.SignedAngle(Vector2.UnitY, Flat(PathPoints[1] - PathPoints[0]));
            }
        }

        SetupInput(disableCursor: true);
        SetLineDivision(GetFloat(MyNormTask!.Data));
    }

    /// <summary>Redraws the path: the charted part up to progress <paramref name="curVec"/> bright, the rest dim, with dashes that run.</summary>
    public void SetLineDivision(float curVec)
    {
        var length = 0f;
        // Turns progress into path length: at 2.25 the first two segments count whole and the
        // third by a quarter. At 4 the bound on i ends the loop after the last segment.
        for (var i = 0; i <= curVec && i < NumPoints - 1; i++)
        {
            var segment = Vector2.Distance(Flat(PathPoints[i]), Flat(PathPoints[i + 1]));
            length += i == (int)curVec ? segment * (curVec - i) : segment;
        }

        // Each call also moves the dashes on by one fixed step, so extra calls within a step would
        // speed them up.
        _lineTimer -= Time.FixedDeltaTime;
        Path!.Properties.SetVector("_MainTex", new Vector4(_lineTimer, 0f, 0f, 0f));
        Path.Properties.SetVector("_AltTex", new Vector4(_lineTimer, 0f, 0f, 0f));
        var perc = length + (_lineTimer * 0.125f);
        Path.Properties.SetFloat("_Perc", perc);
        DrawPath(length);
    }

    protected override void FixedUpdate()
    {
        if (MyNormTask == null || PathPoints.Count < NumPoints)
        {
            return;
        }

        var data = MyNormTask.Data;
        var p = GetFloat(data);
        var last = NumPoints - 1;
        // The last point reached. While p is below last, k is at most 3 and PathPoints[k + 1]
        // exists, which is why the branches below test p < last before using it.
        var k = Math.Clamp((int)p, 0, last);
        var dt = Time.FixedDeltaTime;
        _controller.Update();
        if (!ActiveInputManager.UsesGamepadPath)
        {
            switch (_controller.CheckDrag(Ship!))
            {
                case DragState.NoTouch:
                    p = p < last ? SlideBack(p, k, dt) : p;
                    PlaceShip(p);
                    break;
                case DragState.Dragging when p < last:
                    var q = ScreenKit.Local(this, _controller.DragPosition);
                    var c = PathPoints[k];
                    var delta = q.X - c.X;
                    // A pointer at or left of point k changes nothing: the progress is held and
                    // cannot drop below k.
                    if (delta > 0f)
                    {
                        var seg = Flat(PathPoints[k + 1] - c);
                        var slope = seg.Y / seg.X;
                        // Compares the line's height at the pointer's x with the pointer's own
                        // height. From (-4, 0) to (-2, 1) the slope is 0.5: at (-3, 0.8) the gap
                        // is 0.3 and progress becomes k + 0.5, while at (-3, 1.1) the gap is 0.6
                        // and the drag is reset.
                        if (MathF.Abs((slope * delta) - (q.Y - c.Y)) < DragTolerance)
                        {
                            p = k + Math.Min(1f, delta / seg.X);
                            PlaceShip(p);
                            Ship!.Transform.LocalRotation = ScreenKit.SignedAngle(Vector2.UnitY, seg);
                        }
                        else
                        {
                            _controller.Reset();
                        }
                    }

                    break;
                case DragState.Dragging:
                    PlaceShip(p);
                    break;
            }
        }
        else
        {
            var stick = new Vector2(InputPlayer.GetAxis(InputConsts.Action.TaskLHorizontal), InputPlayer.GetAxis(InputConsts.Action.TaskLVertical));
            var m = stick.Length();
            // The 0.1 threshold also keeps the division by m below away from zero.
            if (m > 0.1f && p < last)
            {
                var v = Vector2.Normalize(Flat(PathPoints[k + 1] - PathPoints[k]));
                var a = Vector2.Dot(v, stick / m);
                // The dot product is the cosine between stick and segment, so 0.7 allows about 45
                // degrees either way. Full stick straight along the segment gains 1.75 segments a
                // second whatever their length; a poorer aim slides back.
                p = a > 0.7f ? p + (dt * m * a * 1.75f) : SlideBack(p, k, dt);
                Ship!.Transform.LocalRotation = ScreenKit.SignedAngle(Vector2.UnitY, v);
            }
            else if (p < last)
            {
                p = SlideBack(p, k, dt);
            }

            // Progress caps at the next point, as on the pointer path, so one step never skips a point.
            p = Math.Min(p, k + 1f);
            PlaceShip(p);
        }

        // True once per point: the stored value then begins at k + 1, which becomes k on the next
        // step. Reach, and with it NextStep, is therefore not repeated.
        if ((int)p > k && k + 1 <= last)
        {
            Reach(k + 1);
        }

        SetFloat(Math.Min(p, last), data);
        SetLineDivision(p);
    }

    /// <summary>
    /// Covers dt * 5 of the way back to k in each step: with dt = 0.02, 2.5 goes to 2.45 and then
    /// to 2.405. Max keeps the result from falling under k.
    /// </summary>
    private static float SlideBack(float p, int k, float dt) => Math.Max(k, p + ((k - p) * Math.Clamp(dt * 5f, 0f, 1f)));

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // At rest, dragging and on the gamepad alike the ship sits at its fraction along the current segment.
    private void PlaceShip(float p)
    {
        var last = NumPoints - 1;
        // The end is handled apart because there is no later point to interpolate towards.
        if (p >= last)
        {
            Ship!.Transform.LocalPosition = PathPoints[last] with { Z = -1f };
            return;
        }

        var k = (int)MathF.Floor(p);
        var at = Vector3.Lerp(PathPoints[k], PathPoints[k + 1], Math.Clamp(p - k, 0f, 1f));
        Ship!.Transform.LocalPosition = at with { Z = -1f };
    }

    /// <summary>
    /// The last point carries two stars: the ordinary one is destroyed here like the others, while
    /// the destination stays and has its Speed multiplied by five.
    /// </summary>
    private void Reach(int point)
    {
        if (Stars[point] is { } star && Exists(star))
        {
            Destroy(star.GameObject);
            Stars[point] = null;
            Dots[point].Color = DotLight;
        }

        if (point == NumPoints - 1)
        {
            PlaySound(SetCourseLastSound, 0.7f);
            if (Destination != null)
            {
                Destination.Speed *= 5f;
            }

            MyNormTask!.NextStep();
            StartCoroutine(CoStartClose(0.75f));
        }
        else
        {
            PlaySound(SetCourseSound, 0.7f);
        }
    }

    private CourseStarBehaviour MakeStar(string name, Vector3 point, bool destination)
    {
        var holder = ScreenKit.Child(GameObject, name, new Vector3(point.X, point.Y, destination ? 0.15f : 0.1f));
        var star = holder.AddComponent<CourseStarBehaviour>();
        var size = destination ? 0.4f : 0.25f;
        var color = destination ? new Color(1f, 0.85f, 0.3f) : new Color(0.9f, 0.95f, 1f);
        star.Upper = ScreenKit.Shapes(holder, "Upper", new Vector3(0f, 0f, -0.01f), StarShape(size, color));
        star.Lower = ScreenKit.Shapes(holder, "Lower", Vector3.Zero, StarShape(size * 0.8f, color * new Color(1f, 1f, 1f, 0.5f)));
        return star;
    }

    private static Shape StarShape(float size, Color color)
    {
        var points = new List<Vector2>();
        // Eight corners 45 degrees apart, alternating between the full radius and 0.35 of it, make
        // a four-pointed star; size 0.25 puts the inner corners at 0.0875.
        for (var i = 0; i < 8; i++)
        {
            var r = i % 2 == 0 ? size : size * 0.35f;
            var a = i * MathF.PI / 4f;
            points.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }

        return Shape.Polygon(points, color);
    }

    // The charted length is drawn bright, the rest as running dashes, the way the two scrolling textures show it.
    private void DrawPath(float charted)
    {
        var path = Path!;
        path.Shapes.Clear();
        var walked = 0f;
        for (var i = 0; i < NumPoints - 1; i++)
        {
            var a = Flat(PathPoints[i]);
            var b = Flat(PathPoints[i + 1]);
            var length = Vector2.Distance(a, b);
            var dir = (b - a) / length;
            // The bright part of this segment. With segments of 2.2 and 2.5 and a charted length
            // of 3, the first is bright throughout and the second for 0.8.
            var split = Math.Clamp(charted - walked, 0f, length);
            if (split > 0f)
            {
                path.Shapes.Add(Shape.Line(a, a + (dir * split), DotLight, 0.08f));
            }

            // The timer runs negative, so the phase is positive and wraps at the dash period of
            // 0.3, moving the dashes 0.5 units a second towards the goal. At -1 it is 0.5 % 0.3 =
            // 0.2.
            var phase = (-_lineTimer * 0.5f) % 0.3f;
            for (var s = split + phase; s < length; s += 0.3f)
            {
                // Cuts the 0.15 dash at the segment's end, so it does not overshoot the corner.
                var end = Math.Min(length, s + 0.15f);
                path.Shapes.Add(Shape.Line(a + (dir * s), a + (dir * end), new Color(0.5f, 0.55f, 0.7f), 0.05f));
            }

            walked += length;
        }
    }

    private static void PlaySound(AudioClip clip, float volume)
    {
        if (Constants.ShouldPlaySfx())
        {
            Core.Audio.SoundManager.Instance.PlaySound(clip, false, volume);
        }
    }
}
