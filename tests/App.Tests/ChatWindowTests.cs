using Quorvane.Checks.Lobby;
using System.Numerics;
using App.Tests.Support;
using Quorvane.Chat;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class ChatWindowTests(XServer display) : IDisposable
{
    // The online scene's camera shows 3 units above and below the centre.
    private const float HalfHeight = 3f;

    // A bubble's background reaches from the name line's top down to 1.442 below the frame's origin, whatever its
    // height: the stack puts the newest bubble's foot there.
    private const float NewestBubbleFoot = -1.442f;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-chat-").FullName;

    [WindowFact]
    public void InAHostedLobbyAnOwnLineSitsRightASecondSendWaitsAndTheButtonStaysAfterClosing()
    {
        var sent = Path.Combine(_folder, "sent.png");
        var rate = Path.Combine(_folder, "rate.png");
        var closed = Path.Combine(_folder, "closed.png");
        var script = Path.Combine(_folder, "chat.script");
        File.WriteAllLines(script,
        [
            "scene OnlineGame 600",
            "wait ChatUi 600",
            "frames 5",
            "click ChatUi",
            "frames 10",
            "click TextArea",
            "type hello",
            "key Return",
            "frames 5",
            "screenshot " + sent,
            "click SendButton",
            "frames 3",
            "screenshot " + rate,
            "click ChatUi",
            "frames 15",
            "screenshot " + closed,
        ]);

        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(120), "--scene", LobbyCheckScene.SceneName, "--script", script);
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.DoesNotContain("[Error]", output);
        Assert.Contains("SendFreeChat has been called!", output);

        var shot = Picture.Load(sent);
        var unit = shot.Height / (2f * HalfHeight);
        var root = new Vector2((shot.Width / 2f / unit) - ChatBuilder.ButtonPlace.X, HalfHeight - ChatBuilder.ButtonPlace.Y);
        var frame = root + new Vector2(-0.35f, 0.02f) + new Vector2(ChatBuilder.FramePlace.X, ChatBuilder.FramePlace.Y);
        (byte R, byte G, byte B) At(Picture picture, Vector2 units) =>
            picture[(int)((picture.Width / 2f) + (units.X * unit)), (int)((picture.Height / 2f) - (units.Y * unit))];

        // The right layout's background ends 2.76 right of its centre; the left layout's would start 0.65 further left.
        var centre = frame.X + ChatBubble.RightPosition.X + ChatBubble.BackgroundX;
        var y = frame.Y + NewestBubbleFoot + 0.08f;
        foreach (var x in new[] { centre + 1f, centre, centre - 2.5f })
        {
            Assert.True(Picture.Near(At(shot, new Vector2(x, y)), 255, 255, 255, 10), $"The own bubble at x = {x:0.00} shows {At(shot, new Vector2(x, y))}, not white.");
        }

        var leftOnly = new Vector2(frame.X + ChatBubble.LeftPosition.X + ChatBubble.BackgroundX - 2.6f, y);
        Assert.False(Picture.Near(At(shot, leftOnly), 255, 255, 255, 40), $"Where only a left bubble would reach, {At(shot, leftOnly)} is white.");

        var rateShot = Picture.Load(rate);
        var top = (int)((rateShot.Height / 2f) - ((frame.Y - 1.2f) * unit));
        var bottom = (int)((rateShot.Height / 2f) - ((frame.Y - 1.75f) * unit));
        var yellow = rateShot.Bounds(p => p.R > 200 && p.G > 200 && p.B < 90, top: top, bottom: bottom);
        Assert.True(yellow.Count > 20, "The rate label does not show after the second send.");

        var button = At(Picture.Load(closed), root + new Vector2(0.2f, 0.15f));
        var (r, g, b, _) = ChatArt.ButtonFace.ToBytes();
        Assert.True(Picture.Near(button, r, g, b, 10), $"The chat button's face shows {button} after closing.");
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
