/*
 * Tests the burger task at two levels: the random recipes by themselves, and the screen played by
 * dragging pieces. The screen tests go through Open, which leaves the paper closed and settled,
 * and then stack pieces by type with StackNext. Positions are turned into camera-relative units
 * before each drag, because pieces report world positions. The task's NextStepCalls shows whether
 * a stack was accepted.
 */
using System.Numerics;
using Engine.Input;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Burger;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Burger;

public sealed class BurgerMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void RecipesNeverHoldAMiddleLayerThriceNorLettuceInsideAWrappedBurgerAndSometimesSwapTheTop()
    {
        var wrapped = 0;
        var swapped = 0;
        var doubled = 0;
        _harness.In(() =>
        {
            // The fixed seed makes all 20000 recipes repeatable, so the counts checked below
            // cannot drift from run to run.
            UniformRandom.Seed(11);
            for (var i = 0; i < 20000; i++)
            {
                var recipe = BurgerMinigame.MakeRecipe();
                Assert.Equal(BurgerToppingTypes.Plate, recipe[0]);
                // A recipe has the plate at index 0, and the range 2..5 takes indexes 2, 3 and 4.
                var middle = recipe[2..5];
                Assert.All(middle.GroupBy(t => t), g => Assert.True(g.Count() <= 2));
                var isWrapped = recipe[1] == BurgerToppingTypes.Lettuce;
                if (isWrapped)
                {
                    wrapped++;
                    // Only indexes 2 and 3 are barred from holding lettuce. Index 4 may hold it
                    // when the top two layers are swapped, and the count of two then places the
                    // closing lettuce at index 4 or 5.
                    Assert.DoesNotContain(BurgerToppingTypes.Lettuce, recipe[2..4]);
                    Assert.Equal(2, recipe.Count(t => t == BurgerToppingTypes.Lettuce));
                }

                // A swap shows as the top bun one place early, or as a wrapped burger whose last
                // layer is not lettuce.
                swapped += recipe[4] is BurgerToppingTypes.TopBun || (isWrapped && recipe[5] != BurgerToppingTypes.Lettuce) ? 1 : 0;
                doubled += middle.Distinct().Count() < 3 ? 1 : 0;
            }
        });

        // Of 20000 recipes, 7.5 to 12.5 percent may be wrapped, and 0.5 to 1.6 percent swapped.
        Assert.InRange(wrapped, 1500, 2500);
        Assert.InRange(swapped, 100, 320);
        Assert.True(doubled > 0, "no recipe asked for a middle layer twice");
    }

    [Fact]
    public void AWrongFullStackWaitsUntilItsTopIsRedoneAndOnlyTheTopComesOff()
    {
        var screen = Open();
        var want = screen.ExpectedToppings;
        var used = new List<BurgerTopping>();
        // Starts at 1 because the plate is already on the stack. Four correct layers make five
        // entries, and the wrong top makes the sixth.
        for (var i = 1; i < 5; i++)
        {
            used.Add(StackNext(screen, want[i], used));
        }

        // The top layer wrong on purpose: any piece of another kind.
        var wrong = screen.Toppings.First(t => !used.Contains(t) && t.ToppingType != want[5]);
        DragOntoStack(screen, wrong);
        Assert.Equal(6, screen.Burger.Count);
        Assert.Equal(0, _harness.Task!.NextStepCalls);

        // A buried piece stays put; the top one comes off.
        var buried = screen.Burger[2];
        var buriedAt = buried.Transform.LocalPosition;
        _harness.Drag(ScreenUnits(buried), new Vector2(-3f, 2f));
        Assert.Equal(buriedAt, buried.Transform.LocalPosition);
        Assert.Equal(6, screen.Burger.Count);
        // Taking off the wrong top must not count as a step. Only the right piece put in its place
        // does, a few lines below.
        _harness.Drag(ScreenUnits(wrong), new Vector2(-1.8f, 1.8f));
        Assert.Equal(5, screen.Burger.Count);
        Assert.Equal(0, _harness.Task.NextStepCalls);

        StackNext(screen, want[5], used);
        Assert.Equal(1, _harness.Task.NextStepCalls);
        _harness.RunUntil(() => _harness.Screen == null, 2.0, "the burger closing");
    }

    [Fact]
    public void AToppingDroppedOffTheStackStaysWhereItFellAndThePaperKeyFlipsThePaper()
    {
        var screen = Open();
        var topping = screen.Toppings[0];
        _harness.Drag(ScreenUnits(topping), new Vector2(-1.5f, 1.6f));
        Assert.Single(screen.Burger);
        // Compares x and y only, within 0.05 units.
        Assert.Equal(new Vector2(-1.5f, 1.6f), new Vector2(topping.Transform.LocalPosition.X, topping.Transform.LocalPosition.Y), new Vec2Comparer(0.05f));

        _harness.Press(Key.E);
        Assert.False(screen.PaperClosed);
        _harness.RunFor(1.0);
        Assert.InRange(screen.Paper.LocalPosition.Y, -0.01f, 0.01f);
    }

    private BurgerTopping StackNext(BurgerMinigame screen, BurgerToppingTypes type, List<BurgerTopping> used)
    {
        // Recipes can ask for the same layer twice, so pieces already used or stacked are passed
        // over and a second, different one is picked.
        var piece = screen.Toppings.First(t => t.ToppingType == type && !used.Contains(t) && !screen.Burger.Contains(t));
        used.Add(piece);
        DragOntoStack(screen, piece);
        Assert.Same(piece, screen.Burger[^1]);
        return piece;
    }

    private void DragOntoStack(BurgerMinigame screen, BurgerTopping piece)
    {
        var top = screen.Burger[^1];
        // Aims 0.2 units above the current top piece, so the target rises with the stack.
        _harness.Drag(ScreenUnits(piece), ScreenUnits(top) + new Vector2(0f, 0.2f));
    }

    private BurgerMinigame Open()
    {
        var screen = (BurgerMinigame)_harness.OpenTask(nameof(BurgerMinigame), TaskTypes.MakeBurger)!;
        _harness.RunFor(0.4);
        _harness.Click(new Vector2(0f, 0f));
        Assert.True(screen.PaperClosed);
        _harness.RunFor(1.0);
        return screen;
    }

    private Vector2 ScreenUnits(BurgerTopping piece) => _harness.In(() =>
    {
        var at = piece.Transform.Position;
        var cam = _harness.Camera.Transform.Position;
        return new Vector2(at.X - cam.X, at.Y - cam.Y);
    });

    private sealed class Vec2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Equality within a tolerance cannot agree with a hash made from the coordinates, so all
        /// vectors share one hash.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
