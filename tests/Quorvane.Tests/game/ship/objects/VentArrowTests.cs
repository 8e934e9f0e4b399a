/*
 * Checks where a vent puts the arrows to its linked vents and which arrow a stick direction picks.
 * Tests make loose vents, link them through Left, Right and Center, and show the buttons, which
 * places the arrows; only then can positions be read or directions be matched. Expected positions
 * are worked out by hand from a base distance of 0.7, a drop of 0.08 and the vent's spread and
 * shift. Work on engine objects happens inside the headless host's Enter scope, which the helpers
 * open for themselves.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship.Objects;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Tests.Game.Ship.Objects;

// Arrow placement around a vent and the choice of an arrow by a direction, in a world of loose vents.
public sealed class VentArrowTests : IDisposable
{
    private readonly HeadlessHost _host = new("vent arrows");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Spread and shift default to 0, so a test names only the one it examines.
    /// </summary>
    private Vent MakeVent(int id, Vector2 at, float spread = 0f, float shift = 0f)
    {
        using (_host.Enter())
        {
            var holder = new GameObject($"Vent {id}") { Transform = { Position = new Vector3(at, 0f) } };
            var vent = holder.AddComponent<Vent>();
            vent.Id = id;
            vent.SpreadAmount = spread;
            vent.SpreadShift = shift;
            return vent;
        }
    }

    /// <summary>
    /// Showing the buttons is what places them, so links must be set before this call. The result
    /// is relative to the vent.
    /// </summary>
    private Vector3 ArrowAt(Vent vent, int slot)
    {
        using (_host.Enter())
        {
            vent.SetButtons(true);
            return vent.Buttons[slot].Transform.LocalPosition;
        }
    }

    [Fact]
    public void AnArrowSitsTowardItsVentAtTheShiftedDistanceBelowTheLineAndInFront()
    {
        var vent = MakeVent(1, Vector2.Zero, shift: 0.3f);
        vent.Right = MakeVent(2, new Vector2(4f, 0f));

        var at = ArrowAt(vent, Vent.RightSlot);

        // The base distance 0.7 plus the shift 0.3 gives 1.
        Assert.Equal(1f, at.X, 3);
        Assert.Equal(-Vent.ArrowDrop, at.Y, 3);
        Assert.Equal(Vent.ArrowZ, at.Z);
        using (_host.Enter())
        {
            // Slots without a link stay hidden even though the buttons were switched on.
            Assert.False(vent.Buttons[Vent.LeftSlot].GameObject.ActiveSelf);
            Assert.False(vent.Buttons[Vent.CenterSlot].GameObject.ActiveSelf);
            Assert.Equal(0f, vent.Buttons[Vent.RightSlot].Transform.Rotation, 3);
        }
    }

    [Fact]
    public void AVentWithOnlyACentreLinkTurnsItsArrowByMinusTheSpread()
    {
        var vent = MakeVent(1, Vector2.Zero, spread: 20f);
        vent.Center = MakeVent(2, new Vector2(0f, 3f));

        var at = ArrowAt(vent, Vent.CenterSlot);

        // (0, 0.7 - 0.08) turned by -20 degrees.
        var expected = Rotate(new Vector2(0f, 0.62f), -20f);
        // Turning (0, 0.62) by -20 degrees gives about (0.212, 0.583).
        Assert.Equal(expected.X, at.X, 3);
        Assert.Equal(expected.Y, at.Y, 3);
        using (_host.Enter())
        {
            // An arrow pointing straight up stands at 90 degrees, and the spread takes 20 off.
            Assert.Equal(70f, vent.Buttons[Vent.CenterSlot].Transform.Rotation, 2);
        }
    }

    [Fact]
    public void TwoSideLinksTurnTheirArrowsAwayFromTheLineBetweenThem()
    {
        var vent = MakeVent(1, Vector2.Zero, spread: 15f);
        vent.Right = MakeVent(2, new Vector2(3f, 1f));
        vent.Left = MakeVent(3, new Vector2(-3f, 1f));

        var right = ArrowAt(vent, Vent.RightSlot);
        var left = ArrowAt(vent, Vent.LeftSlot);

        // The side vector points up; the right link lies clockwise of it (turned -15), the left anticlockwise (+15).
        var toRight = Vector2.Normalize(new Vector2(3f, 1f)) * 0.7f;
        // The drop is taken off before the turn; the other order would give a different point.
        // (0.664, 0.221) drops to (0.664, 0.141) and turns to about (0.678, -0.035).
        var expectedRight = Rotate(new Vector2(toRight.X, toRight.Y - 0.08f), -15f);
        Assert.Equal(expectedRight.X, right.X, 3);
        Assert.Equal(expectedRight.Y, right.Y, 3);
        // The two links mirror each other and turn in opposite directions, so the arrows must
        // mirror as well.
        Assert.Equal(-right.X, left.X, 3);
    }

    [Fact]
    public void TheMirroredMapFlipsTheArrowsX()
    {
        var plain = MakeVent(1, Vector2.Zero);
        plain.Right = MakeVent(2, new Vector2(2f, 1f));
        var mirrored = MakeVent(3, Vector2.Zero);

        // The mirrored map's data holds every x negated.
        mirrored.Right = MakeVent(4, new Vector2(-2f, 1f));

        var a = ArrowAt(plain, Vent.RightSlot);
        var b = ArrowAt(mirrored, Vent.RightSlot);

        // Only x changes sign. The drop points down on both maps, so y has to stay equal.
        Assert.Equal(-a.X, b.X, 4);
        Assert.Equal(a.Y, b.Y, 4);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(50f, false)]
    public void AnArrowWithin45DegreesOfTheStickTurnsRed(float degreesOff, bool highlighted)
    {
        var vent = MakeVent(1, Vector2.Zero);
        // The link's height is chosen so that its upward share nearly cancels the drop: 0.7 *
        // 0.343 / 3.02 is about 0.08. The arrow therefore lies almost exactly to the right.
        vent.Right = MakeVent(2, new Vector2(3f, 0.08f * 3f / 0.7f));
        ArrowAt(vent, Vent.RightSlot);
        var place = Place(vent, Vent.RightSlot);
        // The stick is turned from the arrow's actual place, not from the link's direction,
        // because the drop makes these differ in general.
        var stick = Rotate(place, degreesOff);

        using (_host.Enter())
        {
            VentArrowSelection.Step(vent, stick, false, null);
            // An index of -1 means that no arrow is highlighted.
            Assert.Equal(highlighted ? Vent.RightSlot : -1, VentArrowSelection.HighlightedVentIndex);
            Assert.Equal(highlighted ? VentArrowSelection.HighlightColor : Vent.ArrowColor, vent.Buttons[Vent.RightSlot].GetComponent<SpriteRenderer>()!.Color);
        }
    }

    [Fact]
    public void EqualScoresKeepTheEarlierArrow()
    {
        var vent = MakeVent(1, Vector2.Zero);
        vent.Right = MakeVent(2, new Vector2(3f, 3f));
        vent.Left = MakeVent(3, new Vector2(-3f, 3f));
        ArrowAt(vent, Vent.RightSlot);
        var right = Place(vent, Vent.RightSlot);
        var left = Place(vent, Vent.LeftSlot);

        using (_host.Enter())
        {
            // The arrows mirror each other, so their directions add up to straight up and both
            // score the same. The right slot must win because a later arrow has to score higher,
            // not merely equal.
            var best = VentArrowSelection.BestArrow(vent.Buttons, Vector2.Normalize(right + left), out _);
            Assert.Equal(Vent.RightSlot, best);
        }
    }

    [Fact]
    public void ReleasingTheStickClearsTheHighlightAndTheConfirmPressThenUsesTheVent()
    {
        var vent = MakeVent(1, Vector2.Zero);
        vent.Right = MakeVent(2, new Vector2(3f, 0f));
        ArrowAt(vent, Vent.RightSlot);
        var use = new CountingUseButton();
        var moves = 0;

        using (_host.Enter())
        {
            // Added beside whatever the arrow already does on a click, so moves counts arrow
            // clicks only.
            vent.Buttons[Vent.RightSlot].OnClick.Add(() => moves++);
            VentArrowSelection.Step(vent, Vector2.UnitX, false, use);
            Assert.Equal(Vent.RightSlot, VentArrowSelection.HighlightedVentIndex);

            // A deflection of 0.3 counts as released. The highlight goes first, so the confirm
            // press in the same step reaches the use button and not the arrow highlighted before.
            VentArrowSelection.Step(vent, new Vector2(0.3f, 0f), true, use);

            Assert.Equal(-1, VentArrowSelection.HighlightedVentIndex);
            Assert.Equal(Vent.ArrowColor, vent.Buttons[Vent.RightSlot].GetComponent<SpriteRenderer>()!.Color);
            Assert.Equal(1, use.Clicks);
            Assert.Equal(0, moves);

            // Stick and confirm arrive together: the arrow is picked and clicked within one step,
            // and the highlight is cleared afterwards.
            VentArrowSelection.Step(vent, Vector2.UnitX, true, use);
            Assert.Equal(1, moves);
            Assert.Equal(-1, VentArrowSelection.HighlightedVentIndex);
        }
    }

    /// <summary>
    /// Gives the unit direction from the vent to an arrow. The arrows must have been placed by
    /// ArrowAt first.
    /// </summary>
    private Vector2 Place(Vent vent, int slot)
    {
        using (_host.Enter())
        {
            var local = vent.Buttons[slot].Transform.LocalPosition;
            return Vector2.Normalize(new Vector2(local.X, local.Y));
        }
    }

    /// <summary>
    /// Positive degrees turn anticlockwise: (1, 0) by 90 becomes (0, 1).
    /// </summary>
    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return new Vector2((v.X * MathF.Cos(r)) - (v.Y * MathF.Sin(r)), (v.X * MathF.Sin(r)) + (v.Y * MathF.Cos(r)));
    }

    /// <summary>
    /// Stands in for the HUD's use button and only counts clicks; the target is ignored because the
    /// tests look at nothing but whether the click came.
    /// </summary>
    private sealed class CountingUseButton : IUseButton
    {
        public int Clicks { get; private set; }

        public void SetTarget(IUsable? target)
        {
        }

        public void DoClick() => Clicks++;
    }
}
