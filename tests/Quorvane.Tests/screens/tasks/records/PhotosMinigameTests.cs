/*
 * Checks how the photo screen keeps its layout in the task's data: one fixed-size record per
 * photo, opening with the picture number as a little-endian int and followed by the position. The
 * tests open the screen with chosen bytes, drag photos with the simulated pointer, then read the
 * bytes back or hand them to a second opening. A layout that does not fit must be replaced, and
 * one that fits must be restored.
 */
using System.Buffers.Binary;
using System.Numerics;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Screens.Tasks.Records;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks.Records;

public sealed class PhotosMinigameTests : IDisposable
{
    private readonly MinigameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Two cases have the wrong length; the other two have the right length but a picture number
    /// outside the range, -1 below it and 99 above.
    /// </summary>
    public static TheoryData<string, byte[]> UnfitLayouts => new()
    {
        { "short", new byte[7] },
        { "one photo too few", new byte[(PhotosMinigame.PhotoCount - 1) * PhotosMinigame.BytesPerPhoto] },
        { "picture -1", Layout(-1) },
        { "picture past the end", Layout(99) },
    };

    [Theory]
    [MemberData(nameof(UnfitLayouts))]
    public void AStoredLayoutThatDoesNotFitIsLaidOutAfreshAndWrittenAgain(string why, byte[] data)
    {
        var screen = Open(data);

        var stored = _harness.Task!.Data;
        // The case's label serves as the failure message, so a failing run says which layout
        // broke.
        Assert.True(stored.Length == PhotosMinigame.PhotoCount * PhotosMinigame.BytesPerPhoto, why);
        for (var i = 0; i < PhotosMinigame.PhotoCount; i++)
        {
            var picture = BinaryPrimitives.ReadInt32LittleEndian(stored.AsSpan(i * PhotosMinigame.BytesPerPhoto));
            Assert.InRange(picture, 0, screen.PictureCount - 1);
        }

        Assert.Empty(_harness.Warnings);
    }

    [Fact]
    public void ReopeningRestoresEveryPictureAndPlaceAndAHalfwayDropIsStoredWhereItLanded()
    {
        var screen = Open([]);
        var photo = screen.Photos[0];
        var from = Flat(photo.Transform.Position);
        // The drag keeps the photo's own height, so only X changes.
        _harness.Drag(from, new Vector2(0.2f, from.Y), frames: 6);
        var dropped = _harness.In(() => Flat(photo.Transform.LocalPosition));
        var pictures = screen.Photos.Select(p => p.Picture).ToArray();
        var data = _harness.Task!.Data.ToArray();
        // The float at byte 4 follows the four-byte picture number of photo 0, so it is that
        // photo's stored X.
        Assert.Equal(dropped.X, BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(4)), 4);
        // One moved photo is not enough to start the timer.
        Assert.Equal(TimerState.NotStarted, _harness.Task.TimerStarted);

        _harness.Press(Key.Escape);
        _harness.RunFor(0.5);
        var again = Open(data);

        Assert.Equal(pictures, again.Photos.Select(p => p.Picture));
        Assert.Equal(dropped, _harness.In(() => Flat(again.Photos[0].Transform.LocalPosition)));
    }

    [Fact]
    public void AllPhotosInTheTrayStartTheTimerAndLockThePhotos()
    {
        var screen = Open([]);
        for (var i = 0; i < screen.Photos.Count; i++)
        {
            // The drops share one column 0.8 apart, at heights -1.6, -0.8, 0 and so on, so no two
            // photos land on the same spot.
            _harness.Drag(Flat(screen.Photos[i].Transform.Position), new Vector2(-1.6f, -1.6f + (0.8f * i)), frames: 6);
        }

        Assert.Equal(TimerState.Started, _harness.Task!.TimerStarted);
        Assert.False(screen.AllowDraggingPhotos);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Builds a layout of the right length with one bad record, the third; the zeroed others name
    /// picture 0, so only the given number can make it unfit.
    /// </summary>
    private static byte[] Layout(int badPicture)
    {
        var data = new byte[PhotosMinigame.PhotoCount * PhotosMinigame.BytesPerPhoto];
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(2 * PhotosMinigame.BytesPerPhoto), badPicture);
        return data;
    }

    private PhotosMinigame Open(byte[] data)
    {
        var screen = (PhotosMinigame)_harness.OpenTask(nameof(PhotosMinigame), TaskTypes.DevelopPhotos, data)!;
        _harness.RunFor(0.4);
        return screen;
    }
}
