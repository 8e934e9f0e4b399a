/*
 * Drives the app with a script that opens the chat in a hosted lobby, opens the quick chat wheel,
 * hovers a slice and picks a sentence, with a screenshot at three stages. The test then reads
 * pixels from those pictures at places worked out from the layout constants of ChatBuilder and
 * QuickChatBuilder. The scale comes from the first picture and serves all three, so they must be
 * the same size.
 */
using Quorvane.Checks.Lobby;
using System.Numerics;
using App.Tests.Support;
using Quorvane.Chat;
using Quorvane.Chat.QuickChat;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class QuickChatWindowTests(XServer display) : IDisposable
{
    // The online scene's camera shows 3 units above and below the centre.
    private const float HalfHeight = 3f;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-quickchat-").FullName;

    [WindowFact]
    public void InAHostedLobbyTheWheelShowsItsSlicesLightsTheHoveredOneAndPreviewsAPickedSentence()
    {
        var open = Path.Combine(_folder, "open.png");
        var hover = Path.Combine(_folder, "hover.png");
        var sentence = Path.Combine(_folder, "sentence.png");
        var script = Path.Combine(_folder, "quickchat.script");
        // The order matters: the first picture is taken before the pointer moves to slice 2, as it
        // is the baseline for both the hover and the ink checks. The pauses let the window redraw
        // before the next step.
        File.WriteAllLines(script,
        [
            .. ScriptSteps.ChatOpenInTheLobby(600),
            "click QuickChatButton",
            "wait SliceLabel2",
            "frames 3",
            "screenshot " + open,
            "move SliceLabel2",
            "frames 3",
            "screenshot " + hover,
            "click SliceLabel3",
            "frames 3",
            "click SliceLabel0",
            "frames 3",
            "screenshot " + sentence,
        ]);

        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(120), "--scene", LobbyCheckScene.SceneName, "--script", script);
        // Checked before the pictures are loaded, so a failed run reports the app's output instead
        // of a missing file.
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.DoesNotContain("[Error]", output);

        var shot = Picture.Load(open);
        var unit = shot.Height / (2f * HalfHeight);
        // ButtonPlace is measured inwards from the top-right corner. In a 1280 by 720 picture the
        // right edge is 640 / 120 = 5.33 units out, so an X of 0.5 would give 4.83.
        var root = new Vector2((shot.Width / 2f / unit) - ChatBuilder.ButtonPlace.X, HalfHeight - ChatBuilder.ButtonPlace.Y);
        var frame = root + new Vector2(-0.35f, 0.02f) + new Vector2(ChatBuilder.FramePlace.X, ChatBuilder.FramePlace.Y);
        // Each place is relative to the one before, so a shift of the button or the frame carries
        // the wheel with it.
        var wheel = frame + new Vector2(QuickChatBuilder.WheelPlace.X, QuickChatBuilder.WheelPlace.Y);
        (byte R, byte G, byte B) At(Picture picture, Vector2 units) =>
            picture[(int)((picture.Width / 2f) + (units.X * unit)), (int)((picture.Height / 2f) - (units.Y * unit))];

        // Slice 2 of the top page's eight spans 0 to 45 degrees; 16 degrees near the rim is past its label and
        // inside the fan's fill triangles, away from the edges.
        var angle = 16f * MathF.PI / 180f;
        // With the cosine and sine of 16 degrees this is about (0.89, 0.26) times WheelScale from
        // the wheel's centre.
        var inSlice = wheel + (QuickChatBuilder.WheelScale * 0.93f * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        // The shipped tree's default fill, which the top page uses.
        var fill = (R: (byte)0x2E, G: (byte)0x5E, B: (byte)0x9E);
        var before = At(shot, inSlice);
        Assert.True(Picture.Near(before, fill.R, fill.G, fill.B, 12), $"Slice 2 shows {before}, not its fill colour.");

        var after = At(Picture.Load(hover), inSlice);
        // The three channels together must gain more than 90, about 30 each. The plain fill sums
        // to 46 + 94 + 158 = 298, so from there the hovered slice needs at least 389.
        Assert.True(after.R + after.G + after.B > before.R + before.G + before.B + 90, $"The hovered slice shows {after}, no lighter than {before}.");

        // The box shows the sentence's preview: ink where the empty box was white.
        int Ink(Picture picture)
        {
            // The searched area is 4.2 units wide and 0.5 high, or 504 by 60 pixels at 120 to the
            // unit. Pixel rows grow downwards, so the larger Y gives the top.
            var box = frame + new Vector2(ChatBuilder.BoxX, -2.08f);
            var top = (int)((picture.Height / 2f) - ((box.Y + 0.25f) * unit));
            var bottom = (int)((picture.Height / 2f) - ((box.Y - 0.25f) * unit));
            var left = (int)((picture.Width / 2f) + ((box.X - 2.1f) * unit));
            var right = (int)((picture.Width / 2f) + ((box.X + 2.1f) * unit));
            return picture.Bounds(p => p.R < 90 && p.G < 90 && p.B < 110, top: top, bottom: bottom, left: left, right: right).Count;
        }

        // Without this check, dark pixels that were there from the start could pass for the
        // sentence.
        Assert.True(Ink(shot) < 20, "The box is not empty when the wheel opens.");
        Assert.True(Ink(Picture.Load(sentence)) > 100, "The picked sentence's preview does not show in the box.");
    }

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
}
