/*
 * Checks the mannequin dressing screen by dragging items onto its zones and reading what is worn,
 * which sounds played and how often the task step advanced. Open starts the screen and lets it run
 * for 0.4 s; DragTo finds the zone for a slot and uses Units to give both ends of the drag
 * relative to the camera. The items to match come from the screen's Model, so the tests hold
 * whatever outfit it picks.
 */
using System.Numerics;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.DressUp;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.DressUp;

public sealed class DressUpMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// The three rows use each kind once as the item and once as the zone.
    /// </summary>
    [Theory]
    [InlineData(CosmeticType.Hat, CosmeticType.Skin)]
    [InlineData(CosmeticType.Accessory, CosmeticType.Hat)]
    [InlineData(CosmeticType.Skin, CosmeticType.Accessory)]
    public void AnItemDroppedOnAnotherSlotsZoneChangesNothing(CosmeticType item, CosmeticType zone)
    {
        var screen = Open();
        var button = screen.Buttons.First(b => b.Slot == item);

        DragTo(screen, button, zone);

        // -1 in a slot means nothing is worn there.
        Assert.Equal((-1, -1, -1), screen.Worn);
        Assert.False(screen.Draggable.Visible);
    }

    [Fact]
    public void AWrongItemOfTheRightKindPlaysTheWrongSoundAndStaysOn()
    {
        var screen = Open();
        // Right slot but a different index from the model's, so it is put on without matching.
        var wrong = screen.Buttons.First(b => b.Slot == CosmeticType.Accessory && b.Index != screen.Model.Accessory);

        DragTo(screen, wrong, CosmeticType.Accessory);

        Assert.Equal(wrong.Index, screen.Worn.Accessory);
        Assert.Contains("DressUpIncorrect", _harness.Sounds);
        Assert.DoesNotContain("DressUpCorrect", _harness.Sounds);
    }

    [Fact]
    public void MatchingAllThreeFinishesOnceAndTheSecondHatIsWornBehindTheHead()
    {
        var screen = Open();
        var model = screen.Model;
        _harness.In(() => screen.SetHat(1));
        // The sign of Z decides the layer: 1 puts hat 1 behind the head, -1 puts hat 0 in front.
        Assert.Equal(1f, screen.ActualHat.Transform.LocalPosition.Z);
        _harness.In(() => screen.SetHat(0));
        Assert.Equal(-1f, screen.ActualHat.Transform.LocalPosition.Z);

        DragTo(screen, screen.Buttons.First(b => b.Slot == CosmeticType.Hat && b.Index == model.Hat), CosmeticType.Hat);
        DragTo(screen, screen.Buttons.First(b => b.Slot == CosmeticType.Skin && b.Index == model.Clothes), CosmeticType.Skin);
        // Two of three matches must not finish the step.
        Assert.Equal(0, _harness.Task!.NextStepCalls);
        DragTo(screen, screen.Buttons.First(b => b.Slot == CosmeticType.Accessory && b.Index == model.Accessory), CosmeticType.Accessory);

        Assert.Equal(1, _harness.Task.NextStepCalls);
        Assert.Contains("DressUpFinished", _harness.Sounds);
        _harness.RunUntil(() => _harness.Screen == null, 2.0, "the mannequin closing");
        // Counted again after closing, so a second advance during the close would show.
        Assert.Equal(1, _harness.Task.NextStepCalls);
    }

    private void DragTo(DressUpMinigame screen, DressUpCosmetic button, CosmeticType zone)
    {
        var area = screen.ZoneOf(zone);
        _harness.Drag(Units(button.Transform.Position), Units(area.Transform.Position));
    }

    private DressUpMinigame Open()
    {
        var screen = (DressUpMinigame)_harness.OpenTask(nameof(DressUpMinigame), TaskTypes.DressMannequin)!;
        _harness.RunFor(0.4);
        return screen;
    }

    private Vector2 Units(Vector3 world) => _harness.In(() =>
    {
        var cam = _harness.Camera.Transform.Position;
        return new Vector2(world.X - cam.X, world.Y - cam.Y);
    });
}
