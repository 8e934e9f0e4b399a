/*
 * Checks the meeting screen by running the app on prepared scenes and reading the colours in the
 * pictures it saves. Most tests get their picture from RunSmoke; the highlight test writes a key
 * script and takes two pictures in one run. MeetingCheckScene gives each player's slot and the
 * world point of a spot on that card, and Pixel or AssertColour turns the point into a pixel. The
 * expected positions and colours come from the game's own constants, so a layout change moves the
 * checks with it, except for the small offsets written here.
 */
using Quorvane.Checks.Meetings;
using System.Globalization;
using System.Numerics;
using App.Tests.Support;
using Quorvane.Chat;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Players.Meetings;
using DrawColor = Engine.Drawing.Color;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class MeetingWindowTests(XServer display) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-meeting-").FullName;

    // Six players, and fifteen, the most a match holds: five rows of three cards.
    [WindowTheory]
    [InlineData(MeetingCheckScene.SceneName, MeetingCheckScene.PlayerCount)]
    [InlineData(MeetingCheckScene.FullSceneName, MeetingCheckScene.FullPlayerCount)]
    public void InVotingEachCardShowsItsPlayerTheDeadCardItsCrossAndTheVoterItsFlag(string scene, int players)
    {
        var picture = RunSmoke(scene, 20);
        for (byte id = 0; id < players; id++)
        {
            var slot = MeetingCheckScene.SlotOf(id, players);
            if (id == MeetingCheckScene.DeadId)
            {
                // The dead player's cross covers the portrait spot, so the portrait and background
                // checks below are skipped for this card.
                AssertColour(picture, MeetingCheckScene.CardPoint(slot, MeetingArt.PortraitSpot), MeetingArt.XMarkColor, $"the cross on {id}'s card");
                continue;
            }

            AssertColour(picture, MeetingCheckScene.CardPoint(slot, new Vector2(0.8f, -0.25f)), MeetingArt.CardColor, $"the background of {id}'s card");
            // Aims at the middle of the figure's body, scaled as the portrait is, because that
            // part carries the player's colour.
            AssertColour(picture, MeetingCheckScene.CardPoint(slot, MeetingArt.PortraitSpot + (FigureArt.BodyCentre * MeetingArt.PortraitScale)), Palette.PlayerColors[id], $"{id}'s portrait");
        }

        var voter = MeetingCheckScene.SlotOf(MeetingCheckScene.VoterId, players);
        AssertColour(picture, MeetingCheckScene.CardPoint(voter, MeetingArt.FlagSpot + new Vector2(0.13f, -0.07f)), MeetingArt.FlagColor, "the voter's flag");
        // Player 2 must be neither the voter nor the dead player in both scenes. The same spot
        // that shows the flag above must show bare card here.
        var other = MeetingCheckScene.SlotOf(2, players);
        AssertColour(picture, MeetingCheckScene.CardPoint(other, MeetingArt.FlagSpot + new Vector2(0.13f, -0.07f)), MeetingArt.CardColor, "no flag on a card that has not voted");
    }

    // A name is white on its card's dark band: WCAG's contrast of at least 7 to 1 between its strokes and the band
    // around them (the light card itself gives white about 1.5 to 1).
    [WindowTheory]
    [InlineData(MeetingCheckScene.SceneName, MeetingCheckScene.PlayerCount)]
    [InlineData(MeetingCheckScene.FullSceneName, MeetingCheckScene.FullPlayerCount)]
    public void EveryLivingPlayersNameStandsOutFromItsCard(string scene, int players)
    {
        var picture = RunSmoke(scene, 20);
        // Pixels per world unit: the camera size is half the visible height. A size of 3 in a
        // picture 720 high would give 120.
        var scale = picture.Height / (2f * MeetingCheckScene.CameraSize);
        for (byte id = 0; id < players; id++)
        {
            if (id == MeetingCheckScene.DeadId)
            {
                continue;
            }

            var slot = MeetingCheckScene.SlotOf(id, players);
            // A point 0.1 units inside the band's right end, clear of a short name, so that the
            // band's drawn colour is sampled and not a letter.
            var bandEnd = MeetingArt.NamePlateCentre + new Vector2((MeetingArt.NamePlateSize.X / 2f) - 0.1f, 0f);
            var (bx, by) = Pixel(picture, MeetingCheckScene.CardPoint(slot, bandEnd));
            var band = picture[bx, by];

            // The name's box: from where it starts, as tall as the band and as wide as a short name.
            var (left, top) = Pixel(picture, MeetingCheckScene.CardPoint(slot, new Vector2(MeetingArt.NameSpot.X, MeetingArt.NamePlateCentre.Y + (MeetingArt.NamePlateSize.Y / 2f))));
            var (right, bottom) = Pixel(picture, MeetingCheckScene.CardPoint(slot, new Vector2(MeetingArt.NameSpot.X + 0.5f, MeetingArt.NamePlateCentre.Y - (MeetingArt.NamePlateSize.Y / 2f))));
            // Two rows are left out at the top and bottom, so that light card pixels at the band's
            // edge are not counted as strokes.
            var strokes = picture.Bounds(p => Contrast(p, band) >= 7f, left, top + 2, right, bottom - 2);
            // The least ink is an area, so it grows with the square of the scale: at 120 pixels a
            // unit, 0.003 x 14400 asks for more than 43 pixels.
            Assert.True(strokes.Count > (int)(0.003f * scale * scale), $"{id}'s name: {strokes.Count} pixels in ({left}, {top})-({right}, {bottom}) stand out 7 to 1 from the band's {band} at ({bx}, {by}).");
        }
    }

    [WindowFact]
    public void ALivingPlayerSeesTheChatButtonDockedOnTheMeetingScreen()
    {
        var picture = RunSmoke(MeetingCheckScene.SceneName, 20);
        var scale = picture.Height / (2f * MeetingCheckScene.CameraSize);
        var x = (picture.Width / 2f) + (ChatController.MeetingDock.X * scale);
        var y = (picture.Height / 2f) - (ChatController.MeetingDock.Y * scale);

        // The speech bubble is white around its three dark dots; the screen's band behind it is blue-grey.
        var bubble = picture.Bounds(p => p is { R: > 200, G: > 200, B: > 200 }, (int)(x - (0.35f * scale)), (int)(y - (0.35f * scale)), (int)(x + (0.35f * scale)), (int)(y + (0.2f * scale)));
        // This limit does not follow the scale. At 120 pixels a unit the searched box is about 84
        // by 66 pixels, so 1000 is under a fifth of it.
        Assert.True(bubble.Count > 1000, $"Around the chat's dock ({x:0}, {y:0}) there are {bubble.Count} white pixels of the chat button.");
    }

    [WindowFact]
    public void TheResultPutsATokenInEachVotersColourBesideItsTarget()
    {
        var picture = RunSmoke(MeetingCheckScene.ResultsSceneName, 100);
        // Skipped votes are left out because they belong to no player's card.
        foreach (var target in MeetingCheckScene.ResultVotes.Select(static v => v.Target).Distinct().Where(static t => t != PlayerVoteArea.SkippedVote))
        {
            // The order of the votes matters: a voter's index here is its place in the row of
            // tokens, and so decides where its colour is expected.
            var voters = MeetingCheckScene.ResultVotes.Where(v => v.Target == target).Select(static v => v.Voter).ToArray();
            for (var i = 0; i < voters.Length; i++)
            {
                // SpreadX needs the number of voters as well as the index, since the spacing
                // depends on how many tokens share the card. The body's centre is added at token
                // scale to hit the coloured part.
                var token = new Vector2(VoteSpreader.SpreadX(VoteSpreader.DefaultRange, VoteSpreader.DefaultMaxVotesBeforeSmoosh, i, voters.Length), VoteSpreader.DefaultCounterY) + (FigureArt.BodyCentre * MeetingArt.TokenScale);
                AssertColour(picture, MeetingCheckScene.CardPoint(MeetingCheckScene.SlotOf(target), token), Palette.PlayerColors[voters[i]], $"the token of {voters[i]} beside {target}");
            }
        }
    }

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so no two cases
    /// share a folder.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    /// <summary>
    /// The world's origin is the picture's middle and its y axis points up, so y is subtracted. At
    /// 120 pixels a unit in a 1280 x 720 picture, (1, 0.5) becomes (760, 300).
    /// </summary>
    private static (int X, int Y) Pixel(Picture picture, Vector2 world)
    {
        var scale = picture.Height / (2f * MeetingCheckScene.CameraSize);
        return ((int)MathF.Round((picture.Width / 2f) + (world.X * scale)), (int)MathF.Round((picture.Height / 2f) - (world.Y * scale)));
    }

    // The contrast ratio of two sRGB colours, from their relative luminances (1 for equal colours, 21 for black and white).
    private static float Contrast((byte R, byte G, byte B) a, (byte R, byte G, byte B) b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        // Max and Min make the order of the arguments irrelevant, and 0.05 keeps the divisor above
        // zero. Against black, a luminance of 0.3 gives 0.35 / 0.05 = 7, just enough for a name's
        // stroke.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance((byte R, byte G, byte B) p)
    {
        static float Linear(byte c)
        {
            var v = c / 255f;
            // Undoes the sRGB curve: bytes 0 to 10 take the straight part, the rest the power.
            // Byte 128 becomes about 0.216, not 0.5.
            return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        }

        // The weights add up to 1, so white has luminance 1 and a grey has the linear value of its
        // byte.
        return (0.2126f * Linear(p.R)) + (0.7152f * Linear(p.G)) + (0.0722f * Linear(p.B));
    }

    /// <summary>
    /// Reads a single pixel, so callers must pick a point well inside an evenly coloured area. The
    /// rounding is the same as in Pixel.
    /// </summary>
    private static void AssertColour(Picture picture, Vector2 world, DrawColor colour, string what)
    {
        var expected = colour.ToBytes();
        var scale = picture.Height / (2f * MeetingCheckScene.CameraSize);
        var x = (int)MathF.Round((picture.Width / 2f) + (world.X * scale));
        var y = (int)MathF.Round((picture.Height / 2f) - (world.Y * scale));
        var actual = picture[x, y];
        Assert.True(Picture.Near(actual, expected.R, expected.G, expected.B), $"At {what} ({x}, {y}) the pixel is {actual}, expected {(expected.R, expected.G, expected.B)}.");
    }

    // The selection is drawn: Skip Vote, the voting's first selection, holds the ring until the keys walk it onto
    // one card, which then holds it alone.
    [WindowFact]
    public void TheKeysWalkAVisibleHighlightFromSkipVoteOntoOneCard()
    {
        var first = Path.Combine(_folder, "walk-0.png");
        var second = Path.Combine(_folder, "walk-1.png");
        var script = Path.Combine(_folder, "walk.txt");
        // The first picture is taken before any key is sent. The ten frames after each key let the
        // app handle it before the next step.
        File.WriteAllLines(script,
        [
            "wait SkipVoteButton", "frames 120", $"screenshot {first}",
            "key Up", "frames 10", "key Right", "frames 10", $"screenshot {second}",
        ]);
        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(90), "--scene", MeetingCheckScene.SceneName, "--script", script);
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");

        // A point on the ring at the button's left side. The offset is added before scaling
        // because it is in the template's units, like SkipPlace.
        var skipEdge = (new Vector2(MeetingTemplate.SkipPlace.X, MeetingTemplate.SkipPlace.Y) + new Vector2(-0.77f, 0f)) * MeetingTemplate.ScreenScale;
        var before = Picture.Load(first);
        AssertColour(before, skipEdge, MeetingArt.HighlightColor, "the ring on Skip Vote");
        for (byte id = 0; id < MeetingCheckScene.PlayerCount; id++)
        {
            Assert.False(IsRinged(before, id), $"{id}'s card is ringed before any key.");
        }

        var after = Picture.Load(second);
        Assert.False(IsRinged(after, skipEdge), "Skip Vote kept its ring after the walk.");
        // The cast to byte picks the overload that takes a player's id. The ids are collected so
        // that a failure can name the ringed cards.
        var ringed = Enumerable.Range(0, MeetingCheckScene.PlayerCount).Where(id => IsRinged(after, (byte)id)).ToList();
        Assert.True(ringed.Count == 1, $"after the walk these cards are ringed: [{string.Join(", ", ringed)}]");
    }

    /// <summary>
    /// Looks 0.02 units outside the card's left edge at half its height, where the ring shows but
    /// the card's own fill does not.
    /// </summary>
    private static bool IsRinged(Picture picture, byte id) =>
        IsRinged(picture, MeetingCheckScene.CardPoint(MeetingCheckScene.SlotOf(id), new Vector2(-(PlayerVoteArea.CardSize.X / 2f) - 0.02f, 0f)));

    /// <summary>
    /// Returns the result instead of asserting, because the walk test must also prove that a ring
    /// is absent.
    /// </summary>
    private static bool IsRinged(Picture picture, Vector2 world)
    {
        var (x, y) = Pixel(picture, world);
        var colour = MeetingArt.HighlightColor.ToBytes();
        return Picture.Near(picture[x, y], colour.R, colour.G, colour.B);
    }

    /// <summary>
    /// The path is passed twice: Screenshot gets it for the picture it returns, and the app gets it
    /// after the frame count as the place to save.
    /// </summary>
    private Picture RunSmoke(string scene, int frames)
    {
        var path = Path.Combine(_folder, scene + ".png");
        return AppProcess.Screenshot(display.Display, path, "--scene", scene, "--smoke-test", frames.ToString(CultureInfo.InvariantCulture), path);
    }
}
