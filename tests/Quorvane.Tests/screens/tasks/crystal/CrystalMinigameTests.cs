/*
 * Checks the crystal assembly screen by playing it with simulated drags through a shared harness.
 * Open brings the screen up and lets it run for 0.4 s, and Units turns world positions into the
 * camera-relative ones that Drag is given here. The tests then compare piece positions, slot
 * links, flash colours and the step count kept by the harness task.
 */
using System.Numerics;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Crystal;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Crystal;

public sealed class CrystalMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void APieceDroppedElsewhereSlidesBackToItsTrayPlace()
    {
        var screen = Open();
        var piece = screen.CrystalPieces[2];
        // Tray places follow the shuffled order, so the piece's index in CrystalPieces (2) is not
        // its place; k is.
        var k = screen.Shuffled.ToList().IndexOf(piece);

        _harness.Drag(Units(piece.Transform.Position), new Vector2(2.8f, 1.8f));
        _harness.RunFor(0.3);

        var at = piece.Transform.LocalPosition;
        Assert.Equal(screen.TrayPosition(k), new Vector2(at.X, at.Y));
        Assert.Null(piece.TargetPosition);
    }

    [Fact]
    public void AttachingEveryPieceFinishesOnceAndAnAttachedPieceReturnsToItsSlot()
    {
        var screen = Open();
        for (var i = 0; i < screen.CrystalPieces.Count; i++)
        {
            // Checked before each attachment, so the step count must still be 0 when just one
            // piece is missing.
            Assert.Equal(0, _harness.Task!.NextStepCalls);
            var piece = screen.CrystalPieces[i];
            _harness.Drag(Units(piece.Transform.Position), Units(screen.CrystalSlots[i].Position));
            Assert.Same(screen.CrystalSlots[i], piece.TargetPosition);
            Assert.False(piece.CanMove);
            if (i == 0)
            {
                // Pulled away, it drifts straight back onto its slot.
                _harness.Drag(Units(piece.Transform.Position), new Vector2(-2.8f, -2f));
                _harness.RunFor(0.5);
                var slot = screen.CrystalSlots[0].LocalPosition;
                // Depth is ignored, and 0.1 units of drift are allowed after the half second.
                Assert.InRange(Vector2.Distance(new Vector2(slot.X, slot.Y), new Vector2(piece.Transform.LocalPosition.X, piece.Transform.LocalPosition.Y)), 0f, 0.1f);
            }
        }

        Assert.Equal(1, _harness.Task!.NextStepCalls);
        _harness.RunUntil(() => _harness.Screen == null, 2.0, "the crystal closing");
    }

    [Fact]
    public void TheFlashRipplesOutwardsFromTheAttachedPiece()
    {
        var screen = Open();
        var piece = screen.CrystalPieces[2];
        _harness.Drag(Units(piece.Transform.Position), Units(screen.CrystalSlots[2].Position));
        var firstLit = new int[screen.CrystalPieces.Count];
        // Frame 0 is a valid result, so -1 marks a piece not yet seen lit.
        Array.Fill(firstLit, -1);
        for (var frame = 0; frame < 40; frame++)
        {
            for (var i = 0; i < firstLit.Length; i++)
            {
                var add = _harness.In(() => screen.CrystalPieces[i].Renderer.Properties.GetColor(CrystalBehaviour.AddColorProperty));
                if (firstLit[i] < 0 && add.R > 0f)
                {
                    firstLit[i] = frame;
                }
            }

            _harness.Step();
        }

        Assert.All(firstLit, f => Assert.True(f >= 0));
        // Frames must grow strictly with distance from piece 2: first 2, then 1 and 3, then 0 and
        // 4.
        Assert.True(firstLit[2] < firstLit[1] && firstLit[2] < firstLit[3]);
        Assert.True(firstLit[1] < firstLit[0] && firstLit[3] < firstLit[4]);
    }

    private CrystalMinigame Open()
    {
        var screen = (CrystalMinigame)_harness.OpenTask(nameof(CrystalMinigame), TaskTypes.AssembleArtifact)!;
        _harness.RunFor(0.4);
        return screen;
    }

    /// <summary>
    /// With the camera at (10, 5), the world point (12, 4) becomes (2, -1).
    /// </summary>
    private Vector2 Units(Vector3 world) => _harness.In(() =>
    {
        var cam = _harness.Camera.Transform.Position;
        return new Vector2(world.X - cam.X, world.Y - cam.Y);
    });
}
