/*
 * Exercises the RadialMenu wheel: the mesh it builds, how stick, pointer and keys select a slice,
 * how confirm clicks it, and how labels are placed. The constructor assembles one wheel with its
 * arrow and glyph, and most tests then call Build to create the slices, clear the selection and
 * run a frame. Input goes in through Stick or the simulated mouse and keyboard, with the control
 * type set to match, since the wheel reads its selection differently for each. Results are read
 * back from PrevSelectedButton, the mesh properties and the buttons' events.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;
using Quorvane.Tests.Ui.Input;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;

namespace Quorvane.Tests.Ui.Widgets;

public sealed class RadialMenuTests : IDisposable
{
    /// <summary>
    /// Pointer positions aimed at the wheel must add this to their x, as the wheel is not at the
    /// origin.
    /// </summary>
    private const float WheelX = 2.5f;

    private readonly PointerHost _world = new();
    private readonly RadialMenu _wheel;

    public RadialMenuTests()
    {
        _wheel = _world.In(() =>
        {
            // Away from the centre of the view, where the gamepad's own cursor rests and would click.
            var node = new GameObject("Wheel");
            node.Transform.Position = new Vector3(WheelX, 0f, 0f);
            var wheel = node.AddComponent<RadialMenu>();
            wheel.Mr = node.AddComponent<MeshRenderer>();
            wheel.Mr.Shader = MeshShader.RadialSlices;
            var rotate = new GameObject("ArrowRotate");
            rotate.Transform.SetParent(node.Transform, false);
            // The scale node hangs under the rotate node, so the arrow's direction and its length
            // are set on separate transforms.
            var scale = new GameObject("ArrowScale");
            scale.Transform.SetParent(rotate.Transform, false);
            var glyph = new GameObject("Glyph");
            glyph.Transform.SetParent(node.Transform, false);
            glyph.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
            wheel.ArrowRotateHandle = rotate.Transform;
            wheel.ArrowScaleHandle = scale.Transform;
            wheel.InputGlyph = glyph.Transform;
            return wheel;
        });
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void SixSlicesHaveEightVerticesAndSixTrianglesEach()
    {
        Build(6);
        _world.In(() =>
        {
            // Each slice owns its 8 vertices, giving 48 for six slices; 6 triangles of 3 indices
            // each give 108 indices.
            Assert.Equal(6 * 8, _wheel.Mr!.Vertices.Length);
            Assert.Equal(6 * 6 * 3, _wheel.Mr.Triangles.Length);
            // The property holds the slice count less one, the divisor that spreads the slice
            // coordinate from 0 for the first slice to 1 for the last.
            Assert.Equal(5, _wheel.Mr.Properties.GetInt(RadialMenu.NumSlicesProperty));

            // Slice 1 starts a sixth of a turn after straight down; its slice coordinate is 1/5 on every vertex.
            Assert.Equal(new Vector3(MathF.Cos(-MathF.PI / 6f), MathF.Sin(-MathF.PI / 6f), 0f), _wheel.Mr.Vertices[9]);
            // Vertices 8 to 15 are those of slice 1.
            Assert.All(_wheel.Mr.Uvs.Skip(8).Take(8), uv => Assert.Equal(0.2f, uv.Y, 5));
            Assert.Equal(8, _wheel.CachedButtons[0].ButtonCollider.Points.Count);
        });
    }

    /// <summary>
    /// With one slice the count less one is 0, so a plain division for the slice coordinate would
    /// be 0 / 0 and give NaN in the texture coordinates.
    /// </summary>
    [Fact]
    public void OneSliceHasNoNaN()
    {
        Build(1);
        _world.In(() =>
        {
            Assert.All(_wheel.Mr!.Uvs, uv => Assert.False(float.IsNaN(uv.X) || float.IsNaN(uv.Y)));
            Assert.All(_wheel.Mr.Vertices, v => Assert.False(float.IsNaN(v.X) || float.IsNaN(v.Y)));
            Assert.Equal(0, _wheel.Mr.Properties.GetInt(RadialMenu.NumSlicesProperty, -5));
            Assert.False(float.IsNaN(_wheel.CachedButtons[0].Tr.FontSize));
        });
    }

    /// <summary>
    /// Slices run anticlockwise from straight down. With four of them each direction tested here is
    /// exactly the border where a slice starts, so these cases also fix that a border belongs to
    /// the slice beginning there: right is the start of slice 1, not the end of slice 0.
    /// </summary>
    [Theory]
    [InlineData(6, 0f, -1f, 0)]
    [InlineData(4, 0f, -1f, 0)]
    [InlineData(4, 1f, 0f, 1)]
    [InlineData(4, 0f, 1f, 2)]
    [InlineData(4, -1f, 0f, 3)]
    public void TheStickPicksTheSliceItPointsAt(int n, float x, float y, int slice)
    {
        Build(n);
        Stick(x, y);
        Assert.Equal(slice, _wheel.PrevSelectedButton);
        _world.In(() => Assert.Equal(slice, _wheel.Mr!.Properties.GetInt(RadialMenu.SelectedSliceProperty)));
    }

    [Fact]
    public void ASmallDeflectionTurnsTheArrowButPicksNothing()
    {
        Build(4);
        // A deflection of 0.3 is enough to turn and stretch the arrow but too little to select;
        // the arrow's scale equals the deflection.
        Stick(0f, 0.3f);
        _world.In(() =>
        {
            Assert.Equal(-1, _wheel.PrevSelectedButton);
            Assert.Equal(0.3f, _wheel.ArrowScaleHandle!.LocalScale.X, 4);
            Assert.Equal(90f, _wheel.ArrowRotateHandle!.LocalRotation, 3);
            Assert.True(_wheel.ArrowRotateHandle.GameObject.ActiveSelf);
        });

        // At 0.02 the arrow shrinks to exactly 0 instead of showing the tiny deflection.
        Stick(0.02f, 0f);
        _world.In(() => Assert.Equal(0f, _wheel.ArrowScaleHandle!.LocalScale.X));
    }

    [Fact]
    public void MovingBetweenSlicesRaisesOutAndOverOnceEach()
    {
        Build(6);
        var events = new List<string>();
        _world.In(() =>
        {
            _wheel.CachedButtons[2].Button.OnMouseOut += () => events.Add("out 2");
            _wheel.CachedButtons[3].Button.OnMouseOver += () => events.Add("over 3");
        });
        // With six slices the middles of slices 2 and 3 lie at 60 and 120 degrees.
        var mid2 = Mid(6, 2);
        var mid3 = Mid(6, 3);
        Stick(MathF.Cos(mid2), MathF.Sin(mid2));
        Stick(MathF.Cos(mid3), MathF.Sin(mid3));
        // The stick rests on slice 3 for five more frames, so an event raised again each frame
        // would show up in the list.
        _world.Host.RunFrames(5);

        Assert.Equal(["out 2", "over 3"], events);
    }

    [Fact]
    public void ConfirmClicksTheSelectedSliceOncePerPressAndNothingWithoutOne()
    {
        Build(4);
        var clicks = new List<int>();
        _world.In(() =>
        {
            for (var i = 0; i < 4; i++)
            {
                // A copy per pass is needed: the handlers run after the loop, when a captured i
                // would be 4 for all of them.
                var index = i;
                _wheel.CachedButtons[i].Button.OnClick.Add(() => clicks.Add(index));
            }
        });
        // A centred stick selects no slice, so the confirm press that follows has nothing to
        // click.
        Stick(0f, 0f);
        _world.Host.Input.PressButton(0, GamepadButton.South);
        _world.Host.RunFrames(3);
        Assert.Empty(clicks);

        Stick(1f, 0f);
        // Held over four frames, the button must still give one click; a second click needs a
        // release and a new press.
        _world.Host.Input.HoldButton(0, GamepadButton.South);
        _world.Host.RunFrames(4);
        Assert.Equal([1], clicks);
        _world.Host.Input.ReleaseButton(0, GamepadButton.South);
        _world.Host.Step();
        _world.Host.Input.PressButton(0, GamepadButton.South);
        _world.Host.RunFrames(2);
        Assert.Equal([1, 1], clicks);
        _world.In(() => Assert.True(_wheel.InputGlyph!.GameObject.ActiveSelf));
    }

    [Fact]
    public void WithThePointerTheGlyphHidesAndTheSelectionFollowsHover()
    {
        Build(4);
        _world.In(() => ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Keyboard);
        var mid = Mid(4, 2);
        // The point is 0.7 from the centre at 135 degrees, within the wheel's radius of 1 and in
        // the middle of slice 2.
        _world.Host.Input.MoveTo(_world.Pixel(WheelX + (0.7f * MathF.Cos(mid)), 0.7f * MathF.Sin(mid)));
        _world.Host.RunFrames(2);
        _world.In(() => ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Keyboard);
        _world.Host.Step();
        Assert.Equal(2, _wheel.PrevSelectedButton);
        _world.In(() =>
        {
            Assert.False(_wheel.InputGlyph!.GameObject.ActiveSelf);
            Assert.False(_wheel.ArrowRotateHandle!.GameObject.ActiveSelf);
        });

        // Well outside the wheel, so no slice is hovered and the selection returns to -1.
        _world.Host.Input.MoveTo(_world.Pixel(WheelX + 3f, 3f));
        _world.Host.RunFrames(2);
        Assert.Equal(-1, _wheel.PrevSelectedButton);
    }

    [Fact]
    public void TheKeysWalkTheSlicesAndConfirmClicksTheOneReached()
    {
        Build(4);
        var clicks = new List<int>();
        _world.In(() =>
        {
            ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Keyboard;
            for (var i = 0; i < 4; i++)
            {
                var index = i;
                _wheel.CachedButtons[i].Button.OnClick.Add(() => clicks.Add(index));
            }
        });
        // The pointer is parked off the wheel so that hovering does not choose a slice while the
        // keys do.
        _world.Host.Input.MoveTo(_world.Pixel(WheelX + 3f, 3f));
        _world.Host.Step();
        // Build left nothing selected, so the first Right lands on slice 0; the walk wraps at the
        // ends, which is how Left leads from 0 to 3.
        foreach (var key in new[] { Key.Right, Key.Right, Key.Left, Key.Left, Key.Left })
        {
            _world.Host.Input.Press(key);
            _world.Host.RunFrames(2);
        }

        // 0, 1, back to 0, round to 3, then 2.
        Assert.Equal(2, _wheel.PrevSelectedButton);
        _world.Host.Input.Press(Key.Return);
        _world.Host.RunFrames(2);
        Assert.Equal([2], clicks);
    }

    /// <summary>
    /// Going from 7 slices to 3 keeps all 7 cached and turns 4 off; going back to 7 turns them on
    /// without creating new objects, so the object count stays the same.
    /// </summary>
    [Fact]
    public void ASmallerPageLeavesSlicesInactiveForReuseAndLabelsAreScaledOnce()
    {
        _world.In(() => _wheel.Transform.LocalScale = new Vector3(2f, 2f, 1f));
        Build(7);
        var objects = _world.In(() => _world.Host.World.FindObjectsOfType<RadialMenuButton>(includeInactive: true).Count);
        Build(3);
        _world.In(() =>
        {
            Assert.Equal(7, _wheel.CachedButtons.Count);
            Assert.Equal(4, _wheel.CachedButtons.Count(c => !c.SceneObject.ActiveSelf));
        });
        Build(7);
        _world.In(() =>
        {
            Assert.Equal(objects, _world.Host.World.FindObjectsOfType<RadialMenuButton>(includeInactive: true).Count);
            Assert.All(_wheel.CachedButtons, c => Assert.True(c.SceneObject.ActiveSelf));
            // The label handle undoes the wheel's scale of 2 with 1 / 2. Were the factor applied
            // again on each of the three builds, it would have shrunk to 0.125.
            Assert.All(_wheel.CachedButtons, c => Assert.Equal(0.5f, c.TextHandle.LocalScale.X, 5));
        });
    }

    [Fact]
    public void ALabelLevelWithTheCentreOnTheRightSpansZeroToOne()
    {
        Build(6);
        _world.In(() =>
        {
            // The middle of slice 1 of six is at -90 + 1.5 * 60 = 0 degrees, so the label sits
            // straight to the right at its distance of 0.6.
            var handle = _wheel.CachedButtons[1].TextHandle.LocalPosition;
            Assert.Equal(0f, handle.Y, 5);
            Assert.Equal(0.6f, handle.X, 5);

            // The extent 0..1 less twice the label's offset 0.1 from its middle, with the 5 % margin.
            Assert.Equal((1f - 0.2f) * 0.95f, _wheel.GetButtonMaxStringWidth(1, 1f), 4);
        });
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(10)]
    public void EveryLabelStaysInsideTheWheelAndApartFromItsNeighbours(int n)
    {
        string[] words = ["Accusations", "Responses", "Questions", "Statements", "Favourites", "Locations", "Systems", "Crew", "Me", "Tasks"];
        _world.In(() =>
        {
            _wheel.Transform.LocalScale = new Vector3(1.45f, 1.45f, 1f);
            _wheel.CreateButtonsForStrings(words[..n]);
        });
        _world.Host.Step();
        _world.In(() =>
        {
            var centre = _wheel.Transform.Position;
            // The outer edge of the mesh is at local distance 1, so the wheel's world scale is
            // also its radius.
            var radius = _wheel.Transform.LossyScale.X;
            var labels = _wheel.CachedButtons.Take(n).Select(c => Frontend.TextBounds.Of(c.Tr)).ToList();
            foreach (var label in labels)
            {
                // Checking the four corners is enough: a circle that contains them contains the
                // whole rectangle.
                foreach (var (x, y) in new[] { (label.Left, label.Top), (label.Right, label.Top), (label.Left, label.Bottom), (label.Right, label.Bottom) })
                {
                    Assert.True(Vector2.Distance(new Vector2(x, y), new Vector2(centre.X, centre.Y)) < radius, $"{label} leaves the wheel");
                }
            }

            // Apart by at least a little, not merely not touching: the labels read as separate words.
            var grown = labels.Select(l => l with { Left = l.Left - 0.03f, Right = l.Right + 0.03f }).ToList();
            Assert.Empty(Frontend.TextBounds.Overlaps(grown));
        });
    }

    /// <summary>
    /// The wheel counts itself in the static Instances while enabled, even with no slices built.
    /// While that count is 1, South does not click the overlay menu's item and East does not click
    /// the button bound to MenuCancel; disabling the wheel brings it to 0 and both presses get
    /// through.
    /// </summary>
    [Fact]
    public void AnEnabledWheelFreezesTheMenuNavigationAndThePadBoundButtons()
    {
        var clicks = new List<string>();
        _world.In(() =>
        {
            ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick;
            var item = new GameObject("Item");
            item.AddComponent<PointerArea>();
            var button = item.AddComponent<PassiveButton>();
            button.OnClick.Add(() => clicks.Add("menu"));
            var bound = new GameObject("Bound");
            bound.AddComponent<PointerArea>();
            bound.AddComponent<PassiveButton>().OnClick.Add(() => clicks.Add("bound"));
            bound.AddComponent<ControllerButtonBehavior>().Action = InputConsts.Action.MenuCancel;
            ControllerManager.Instance.OpenOverlayMenu("Test", null, button, [button]);
            Assert.Equal(1, RadialMenu.Instances);
        });
        _world.Host.Input.ConnectGamepad(0);
        _world.Host.Input.PressButton(0, GamepadButton.South);
        _world.Host.Input.PressButton(0, GamepadButton.East);
        _world.Host.RunFrames(3);
        Assert.Empty(clicks);

        _world.In(() => _wheel.Enabled = false);
        Assert.Equal(0, _world.In(() => RadialMenu.Instances));
        _world.Host.Input.PressButton(0, GamepadButton.South);
        _world.Host.Input.PressButton(0, GamepadButton.East);
        _world.Host.RunFrames(3);
        Assert.Contains("menu", clicks);
        Assert.Contains("bound", clicks);
    }

    /// <summary>
    /// Angle in radians of the middle of a slice, measured from the wheel's start offset. Aiming at
    /// the middle keeps a test clear of the borders, where rounding could tip the choice to a
    /// neighbour.
    /// </summary>
    private static float Mid(int n, int slice) => RadialMenu.StartOffset + ((slice + 0.5f) * 2f * MathF.PI / n);

    private void Build(int n)
    {
        _world.In(() => _wheel.CreateButtonsForStrings([.. Enumerable.Range(0, n).Select(i => "Item " + i)]));
        // Cleared by hand so that a test starts with no selection, whatever the build or an
        // earlier one left behind.
        _wheel.PrevSelectedButton = -1;
        _world.Host.Step();
    }

    /// <summary>
    /// Puts the right stick at the given deflection and leaves it there, so it still acts in later
    /// frames. The control type is set after the pad is connected and before the frames run, so the
    /// wheel reads the stick and not the pointer.
    /// </summary>
    private void Stick(float x, float y)
    {
        _world.Host.Input.ConnectGamepad(0);
        _world.Host.Input.SetAxis(0, GamepadAxis.RightX, x);
        _world.Host.Input.SetAxis(0, GamepadAxis.RightY, y);
        _world.In(() => ActiveInputManager.CurrentControlType = ActiveInputManager.InputType.Joystick);
        _world.Host.Step();
        _world.Host.Step();
    }
}
