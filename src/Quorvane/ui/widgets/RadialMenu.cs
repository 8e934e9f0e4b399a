using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Input;

namespace Quorvane.Ui.Widgets;

/// <summary>
/// A wheel of n equal slices, one button per slice, built at run time for any list of labels: one mesh for the
/// whole wheel, slice objects made once and reused by activation, a slice-shaped click area each. The pointer
/// selects by hover; the gamepad by pointing a stick, and the menu's confirm clicks. While any wheel is enabled,
/// the menu navigation and the gamepad-bound buttons stand still, so the pad drives the wheel alone.
/// </summary>
public sealed partial class RadialMenu : Behaviour
{
    /// <summary>Slice 0 starts straight down; the slices follow counter-clockwise.</summary>
    public const float StartOffset = -MathF.PI / 2f;

    public const string NumSlicesProperty = "_NumSlices";
    public const string SelectedSliceProperty = "_SelectedSlice";
    public const string ColorProperty = "_Color";
    public const string EdgeColorProperty = "_EdgeColor";

    private static readonly WorldLocal<int> EnabledWheels = new();
    private static readonly WorldLocal<int> LastDisabledFrame = new(() => -1);

    private bool _raising;
    private int _pointerSlice = -1;

    /// <summary>The number of enabled wheels in this world.</summary>
    public static int Instances => EnabledWheels.Value;

    /// <summary>
    /// True while a wheel is enabled, and for the rest of the frame in which one was disabled: the press that
    /// closed it (Back on its top page) must not reach the menus under it too.
    /// </summary>
    public static bool HoldsInput => EnabledWheels.Value > 0 || LastDisabledFrame.Value == World.Current.Time.FrameCount;

    /// <summary>Makes one slice object; <see cref="BuildDefaultSlice"/> when unset.</summary>
    public Template? PerButtonTemplateObject { get; set; }

    public MeshRenderer? Mr { get; set; }

    public int RadialDivisions { get; private set; } = -1;

    public float SliceDegreesPerVert { get; set; } = 10f;

    public float TextPositionDistance { get; set; } = 0.5f;

    /// <summary>
    /// How far out from <see cref="TextPositionDistance"/> a label may move (in wheel radii) where its slice is
    /// wider further out, as the narrow slices beside the vertical are.
    /// </summary>
    public const float MaxTextDistance = 0.72f;

    /// <summary>
    /// The room a label keeps from each slice edge it meets, so two labels on either side of one edge stay apart.
    /// </summary>
    public const float LabelEdgeGap = 0.05f;

    /// <summary>Turns each label along its direction, always reading left to right.</summary>
    public bool AngleText { get; set; }

    public Transform? ArrowRotateHandle { get; set; }

    public Transform? ArrowScaleHandle { get; set; }

    /// <summary>The confirm glyph shown on the pointed slice.</summary>
    public Transform? InputGlyph { get; set; }

    public List<CachedButtonObject> CachedButtons { get; } = [];

    public Vector3[] ButtonCenters { get; private set; } = [];

    /// <summary>Each slice's end edge (counter-clockwise side).</summary>
    public Vector2[] ButtonLeftEdges { get; private set; } = [];

    /// <summary>Each slice's start edge.</summary>
    public Vector2[] ButtonRightEdges { get; private set; } = [];

    public int PrevSelectedButton { get; set; } = -1;

    public int MouseSelectedButton { get; private set; } = -1;

    /// <summary>The collider polygon of each slice of the current build.</summary>
    public List<Vector2[]> SlicePolygons { get; } = [];

    /// <summary>Shows one slice per label, in order; returns the slice records of the build.</summary>
    public List<CachedButtonObject> CreateButtonsForStrings(IReadOnlyList<string> strings)
    {
        var n = strings.Count;

        // The slice lit on the last page would keep its hover look on the new one.
        if (PrevSelectedButton >= 0 && PrevSelectedButton < CachedButtons.Count)
        {
            _raising = true;
            try
            {
                CachedButtons[PrevSelectedButton].Button.ReceiveMouseOut();
            }
            finally
            {
                _raising = false;
            }
        }

        CacheButtons(n);
        BuildMesh(n);
        AlignTexts(strings);
        return CachedButtons.GetRange(0, n);
    }

    public void ButtonMouseOver(int which)
    {
        if (!_raising && ActiveInputManager.CurrentControlType != ActiveInputManager.InputType.Joystick)
        {
            MouseSelectedButton = which;
        }
    }

    public void ButtonMouseExit()
    {
        if (!_raising && ActiveInputManager.CurrentControlType != ActiveInputManager.InputType.Joystick)
        {
            MouseSelectedButton = -1;
        }
    }

    /// <summary>The slice holding direction angle <paramref name="t"/> (radians, 0..2π) of a wheel of n slices.</summary>
    public static int SliceAt(float t, int n)
    {
        var e = (int)((((t - (MathF.PI / 2f)) / (2f * MathF.PI)) + 0.5f) * n);
        if (e < 0)
        {
            e += n;
        }
        else if (e >= n)
        {
            e -= n;
        }

        return e;
    }

    /// <summary>
    /// The label's width that fits slice <paramref name="i"/> at the label's height, kept <see cref="LabelEdgeGap"/>
    /// from each slice edge it meets, less a 5 % margin.
    /// </summary>
    public float GetButtonMaxStringWidth(int i, float scale)
    {
        var p = CachedButtons[i].TextHandle.LocalPosition;
        var (x, y) = (p.X, p.Y);
        // The rim bounds the label at whichever of its top and bottom edges lies further out, not at its line.
        var label = CachedButtons[i].Tr;
        var top = y + (label.Transform.LocalPosition.Y * scale);
        var bottom = top - (CachedButtons[i].BaseFontSize * scale);
        var outer = MathF.Max(MathF.Abs(y), MathF.Max(MathF.Abs(top), MathF.Abs(bottom)));
        var c = MathF.Sqrt(MathF.Max(0f, 1f - (outer * outer)));
        var a = ButtonRightEdges[i];
        var b = ButtonLeftEdges[i];
        var (first, second) = a.X < b.X ? (a, b) : (b, a);
        float left = -c, right = c;
        if (MathF.Abs(first.Y) > 0.001f && y / first.Y is > 0f and < 1f)
        {
            left = (y / first.Y * first.X) + LabelEdgeGap;
        }

        if (MathF.Abs(second.Y) > 0.001f && y / second.Y is > 0f and < 1f)
        {
            right = (y / second.Y * second.X) - LabelEdgeGap;
        }

        if (MathF.Abs(y) <= 0.001f)
        {
            (left, right) = x > 0f ? (0f, 1f) : (-1f, 0f);
        }

        return (MathF.Abs(left - right) - (2f * MathF.Abs(((left + right) / 2f) - x))) * 0.95f / scale;
    }

    /// <summary>A slice object with its label handle, label, icon, button, hover feedback and click area.</summary>
    public static GameObject BuildDefaultSlice()
    {
        var slice = new GameObject("RadialSlice");
        slice.AddComponent<RadialMenuButton>();
        var handle = new GameObject("TextHandle");
        handle.Transform.SetParent(slice.Transform, worldPositionStays: false);
        handle.Transform.LocalPosition = new Vector3(0f, 0f, -0.02f);
        var label = new GameObject("Label").AddComponent<TextRenderer>();
        label.Transform.SetParent(handle.Transform, worldPositionStays: false);
        label.Alignment = TextAlignment.Center;
        label.FontSize = 0.2f;
        label.Color = Color.White;
        label.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var icon = new GameObject("Icon").AddComponent<SpriteRenderer>();
        icon.Transform.SetParent(handle.Transform, worldPositionStays: false);
        icon.GameObject.SetActive(false);
        slice.AddComponent<PointerArea>();
        slice.AddComponent<PassiveButton>();
        var rollover = slice.AddComponent<ButtonRolloverHandler>();
        rollover.TargetText = label;
        rollover.OverColor = Color.Yellow;
        rollover.OutColor = Color.White;
        return slice;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EnabledWheels.Value++;
    }

    protected override void OnDisable()
    {
        EnabledWheels.Value--;
        LastDisabledFrame.Value = World.Time.FrameCount;
        base.OnDisable();
    }

    protected override void Update()
    {
        base.Update();
        Step();
    }

    /// <summary>The frame's selection: the stick with the gamepad, the hovered slice otherwise; confirm clicks it.</summary>
    internal void Step()
    {
        var stick = ReadStick();
        var pad = ActiveInputManager.CurrentControlType == ActiveInputManager.InputType.Joystick;
        var candidate = -1;
        if (pad)
        {
            MouseSelectedButton = -1;
        }
        else
        {
            TrackPointer();
            StepByKeys();
            candidate = MouseSelectedButton;
        }

        ArrowRotateHandle?.GameObject.SetActive(pad);

        var m = stick.Length();
        if (m > 0.025f)
        {
            if (ArrowScaleHandle != null)
            {
                ArrowScaleHandle.LocalScale = new Vector3(m, 1f, 0f);
            }

            var t = MathF.Atan2(stick.Y, stick.X);
            if (t < 0f)
            {
                t += 2f * MathF.PI;
            }

            if (ArrowRotateHandle != null)
            {
                ArrowRotateHandle.LocalRotation = t * (180f / MathF.PI);
            }

            if (pad && m > 0.5f && RadialDivisions > 0)
            {
                candidate = SliceAt(t, RadialDivisions);
            }
        }
        else if (ArrowScaleHandle != null)
        {
            ArrowScaleHandle.LocalScale = new Vector3(0f, 1f, 0f);
        }

        if (candidate >= RadialDivisions)
        {
            candidate = -1;
        }

        if (candidate != PrevSelectedButton)
        {
            _raising = true;
            try
            {
                if (PrevSelectedButton >= 0 && PrevSelectedButton < CachedButtons.Count)
                {
                    CachedButtons[PrevSelectedButton].Button.ReceiveMouseOut();
                }

                if (candidate >= 0)
                {
                    CachedButtons[candidate].Button.ReceiveMouseOver();
                }
            }
            finally
            {
                _raising = false;
            }

            if (InputGlyph != null)
            {
                if (candidate >= 0)
                {
                    InputGlyph.GameObject.SetActive(pad);
                    var dir = CachedButtons[candidate].ButtonDir;
                    InputGlyph.LocalPosition = new Vector3(dir.X, dir.Y, InputGlyph.LocalPosition.Z);
                }
                else
                {
                    InputGlyph.GameObject.SetActive(false);
                }
            }
        }

        if (candidate >= 0 && InputPlayer.GetButtonDown(InputConsts.Action.MenuConfirm))
        {
            CachedButtons[candidate].Button.ReceiveClickDown();
        }

        Mr?.Properties.SetInt(SelectedSliceProperty, candidate);
        PrevSelectedButton = candidate;
    }

    // The slice under the pointer, by the slices' own polygons; a change is taken as the pointer entering or
    // leaving a slice, so the hovered slice is selected.
    private void TrackPointer()
    {
        var camera = Camera.Main;
        var input = World.Input;
        var hit = -1;
        if (camera != null && input.MousePresent)
        {
            var point = camera.ScreenToWorldPoint(input.MousePosition);
            for (var i = 0; i < RadialDivisions && i < CachedButtons.Count; i++)
            {
                if (CachedButtons[i].ButtonCollider.Contains(point))
                {
                    hit = i;
                    break;
                }
            }
        }

        if (hit == _pointerSlice)
        {
            return;
        }

        _pointerSlice = hit;
        if (hit >= 0)
        {
            ButtonMouseOver(hit);
        }
        else
        {
            ButtonMouseExit();
        }
    }

    // The keyboard walks the slices: Right or Down to the next, Left or Up to the one before, wrapping round.
    private void StepByKeys()
    {
        var input = World.Input;
        var step = input.WasKeyPressed(Engine.Input.Key.Right) || input.WasKeyPressed(Engine.Input.Key.Down) ? 1
            : input.WasKeyPressed(Engine.Input.Key.Left) || input.WasKeyPressed(Engine.Input.Key.Up) ? -1 : 0;
        var n = RadialDivisions;
        if (step == 0 || n <= 0)
        {
            return;
        }

        var from = MouseSelectedButton >= 0 && MouseSelectedButton < n ? MouseSelectedButton : (step > 0 ? -1 : 0);
        MouseSelectedButton = (((from + step) % n) + n) % n;
    }

    // The left task stick as the wheel's own axes, and the right stick that the quick-chat map binds for it;
    // the longer of the two points.
    private static Vector2 ReadStick()
    {
        var left = InputPlayer.GetAxis2DRaw(InputConsts.Action.TaskLHorizontal, InputConsts.Action.TaskLVertical);
        var right = InputPlayer.GetAxis2DRaw(InputConsts.Action.MenuHorizontalAlt, InputConsts.Action.MenuVerticalAlt);
        return right.LengthSquared() > left.LengthSquared() ? right : left;
    }

    private void CacheButtons(int n)
    {
        while (CachedButtons.Count < n)
        {
            var index = CachedButtons.Count;
            var slice = PerButtonTemplateObject != null ? Instantiate(PerButtonTemplateObject, Transform) : BuildDefaultSlice();
            slice.Transform.SetParent(Transform, worldPositionStays: false);
            var handle = slice.Transform.GetChild(0);

            // Numbered names, so a scripted run can point at one slice's label.
            slice.Name = "RadialSlice" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            handle.GameObject.Name = "SliceLabel" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var label = slice.GetComponentInChildren<TextRenderer>(includeInactive: true)!;
            var button = slice.GetComponent<PassiveButton>()!;
            var record = new CachedButtonObject
            {
                Tr = label,
                TextHandle = handle,
                SceneObject = slice,
                Button = button,
                RolloverHandler = slice.GetComponent<ButtonRolloverHandler>(),
                ButtonCollider = slice.GetComponent<PointerArea>()!,
                ButtonIndex = index,
                IconSR = slice.GetComponentInChildren<SpriteRenderer>(includeInactive: true),
                BaseTextPos = label.Transform.LocalPosition,
                BaseFontSize = label.FontSize,
            };
            button.OnMouseOver += () => ButtonMouseOver(index);
            button.OnMouseOut += ButtonMouseExit;
            CachedButtons.Add(record);
        }

        for (var i = 0; i < CachedButtons.Count; i++)
        {
            var active = i < n;
            if (CachedButtons[i].SceneObject.ActiveSelf != active)
            {
                CachedButtons[i].SceneObject.SetActive(active);
            }
        }
    }

    private void BuildMesh(int n)
    {
        RadialDivisions = n;
        ButtonCenters = new Vector3[n];
        ButtonLeftEdges = new Vector2[n];
        ButtonRightEdges = new Vector2[n];
        SlicePolygons.Clear();
        if (n == 0)
        {
            if (Mr != null)
            {
                Mr.Vertices = [];
                Mr.Triangles = [];
                Mr.Colors = [];
                Mr.Uvs = [];
                Mr.Properties.SetInt(NumSlicesProperty, -1);
            }

            return;
        }

        var width = 2f * MathF.PI / n;
        var s = Math.Max(1, (int)(360f / n / SliceDegreesPerVert) - 2);
        var perSlice = 3 + s + 1;
        var vertices = new Vector3[n * perSlice];
        var colors = new Color[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        var triangles = new int[n * (s + 2) * 3];
        var tri = 0;
        for (var b = 0; b < n; b++)
        {
            var a0 = StartOffset + (b * width);
            var a1 = StartOffset + ((b + 1) * width);
            var mid = (a0 + a1) / 2f;
            ButtonCenters[b] = new Vector3(MathF.Cos(mid), MathF.Sin(mid), 0f) * TextPositionDistance;
            var e0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var e1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            ButtonRightEdges[b] = e0;
            ButtonLeftEdges[b] = e1;

            // A one-slice wheel would divide 0 by 0 for its slice coordinate.
            var v = n > 1 ? b / (float)(n - 1) : 0f;
            var color = Hsv(a0 / (2f * MathF.PI), 1f, 1f);
            var first = b * perSlice;
            vertices[first] = Vector3.Zero;
            vertices[first + 1] = new Vector3(e0, 0f);
            vertices[first + 2] = new Vector3(e1, 0f);
            uvs[first] = new Vector2(0f, v);
            uvs[first + 1] = new Vector2(n == 1 ? 100f : 0f, v);
            uvs[first + 2] = new Vector2(n == 1 ? 100f : 0f, v);
            var polygon = new Vector2[s + 4];
            polygon[0] = Vector2.Zero;
            polygon[1] = e0;
            for (var k = 0; k <= s; k++)
            {
                var t = float.Lerp(a0, a1, (k + 1) / (float)(s + 2));
                var p = new Vector2(MathF.Cos(t), MathF.Sin(t));
                vertices[first + 3 + k] = new Vector3(p, 0f);
                var u = n == 1 ? 100f : 3f * MathF.PI / 2f * MathF.Min(MathF.Sin(t - a0), MathF.Sin(a1 - t));
                uvs[first + 3 + k] = new Vector2(u, v);
                polygon[2 + k] = p;
            }

            polygon[^1] = e1;
            SlicePolygons.Add(polygon);
            for (var k = 0; k < perSlice; k++)
            {
                colors[first + k] = color;
            }

            triangles[tri++] = first;
            triangles[tri++] = first + 3;
            triangles[tri++] = first + 1;
            for (var k = 1; k <= s; k++)
            {
                triangles[tri++] = first;
                triangles[tri++] = first + 3 + k;
                triangles[tri++] = first + 3 + k - 1;
            }

            triangles[tri++] = first;
            triangles[tri++] = first + 2;
            triangles[tri++] = first + 3 + s;
        }

        if (Mr != null)
        {
            Mr.Vertices = vertices;
            Mr.Triangles = triangles;
            Mr.Colors = colors;
            Mr.Uvs = uvs;
            Mr.Properties.SetInt(NumSlicesProperty, n - 1);
        }
    }

    private void AlignTexts(IReadOnlyList<string> strings)
    {
        var ownScale = Transform.LocalScale.X;
        var scale = ownScale != 0f ? 1f / ownScale : 1f;
        for (var i = 0; i < strings.Count; i++)
        {
            var record = CachedButtons[i];
            var center = ButtonCenters[i];
            var d = new Vector2(center.X, center.Y);
            d = d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.Zero;
            record.Tr.Text = strings[i];
            FitLabel(record, PlaceLabel(i, d, scale));
            record.ColliderPoints.Clear();
            record.ColliderPoints.AddRange(SlicePolygons[i]);
            record.ButtonCollider.Points = record.ColliderPoints;
            record.ResetIcon();
            record.ButtonDir = d;
            if (record.IsNew)
            {
                record.TextHandle.LocalScale *= scale;
                record.IsNew = false;
            }

            if (AngleText)
            {
                var p = record.TextHandle.LocalPosition;
                record.TextHandle.LocalRotation = MathF.Abs(p.X) <= 0.001f ? 0f
                    : p.X > 0f ? MathF.Atan2(p.Y, p.X) * (180f / MathF.PI)
                    : MathF.Atan2(-p.Y, -p.X) * (180f / MathF.PI);
            }
        }
    }

    // The label stands on its slice's middle line at the distance (from the usual one outwards) where the slice
    // gives it the most width; returns that width.
    private float PlaceLabel(int i, Vector2 d, float scale)
    {
        var handle = CachedButtons[i].TextHandle;
        var (bestDistance, bestWidth) = (TextPositionDistance, float.MinValue);
        for (var r = TextPositionDistance; r <= MathF.Max(TextPositionDistance, MaxTextDistance) + 0.0001f; r += 0.02f)
        {
            handle.LocalPosition = LabelPlace(d, r, handle.LocalPosition.Z);
            var width = GetButtonMaxStringWidth(i, scale);
            if (width > bestWidth + 0.0001f)
            {
                (bestDistance, bestWidth) = (r, width);
            }
        }

        handle.LocalPosition = LabelPlace(d, bestDistance, handle.LocalPosition.Z);
        return bestWidth;
    }

    // A little further out sideways than the middle line, most for the level slices.
    private static Vector3 LabelPlace(Vector2 d, float distance, float z)
    {
        var center = d * distance;
        var x = center.X + (0.1f * (1f - (d.Y * d.Y * MathF.Abs(d.Y))) * (center.X < 0f ? -1f : 1f));
        return new Vector3(x, center.Y, z);
    }

    // The label keeps to one line and shrinks until it fits its slice's width, down to half its size.
    private static void FitLabel(CachedButtonObject record, float width)
    {
        var label = record.Tr;
        label.MaxWidth = 0f;
        label.FontSize = record.BaseFontSize;
        var measured = label.Measure().Width;
        if (measured > width && measured > 0f && width > 0f)
        {
            label.FontSize = MathF.Max(record.BaseFontSize / 2f, record.BaseFontSize * width / measured);
        }
    }

    private static Color Hsv(float h, float s, float v)
    {
        h -= MathF.Floor(h);
        var i = (int)(h * 6f) % 6;
        var f = (h * 6f) - MathF.Floor(h * 6f);
        var p = v * (1f - s);
        var q = v * (1f - (f * s));
        var t = v * (1f - ((1f - f) * s));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
