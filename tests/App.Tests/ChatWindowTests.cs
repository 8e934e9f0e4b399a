using Quorvane.Checks.Lobby;
using System.Numerics;
using App.Tests.Support;
using Quorvane.Chat;
using Quorvane.Frontend.Options;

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
            .. ScriptSteps.ChatOpenInTheLobby(600),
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

    [WindowFact]
    public void WithCensorChatOnABlockedWordShowsAsStarsAndOnceTheOptionIsOffAsTyped()
    {
        const string Blocked = "motherfucker";
        var censored = Path.Combine(_folder, "censored.png");
        var plain = Path.Combine(_folder, "plain.png");
        var script = Path.Combine(_folder, "censor.script");
        File.WriteAllLines(script,
        [
            // The lobby comes up over the loopback link to the in-app server, which a loaded machine slows.
            .. ScriptSteps.ChatOpenInTheLobby(1800),
            "click TextArea",
            "type " + Blocked,
            "key Return",
            "frames 10",
            "screenshot " + censored,
            "text ChatBubble",

            // A fresh data folder censors chat; the option goes off in the in-game menu's sound tab.
            "click ChatUi",
            "frames 15",
            "click " + InGameMenu.ButtonName,
            "wait SoundTab 120",
            "frames 20",
            "click SoundTab",
            "wait CensorChatButton 60",
            "frames 5",
            "click CensorChatButton",
            "frames 5",
            "text CensorChatButton",
            "click " + OptionsMenuArt.CloseButtonName,
            "frames 20",

            // Past the three seconds between two sends.
            "frames 180",
            "click ChatUi",
            "frames 10",
            "click TextArea",
            "type " + Blocked,
            "key Return",
            "frames 10",
            "screenshot " + plain,
        ]);

        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(120), "--scene", LobbyCheckScene.SceneName, "--script", script);
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.DoesNotContain("[Error]", output);
        Assert.Contains($"ScriptRun: text ChatBubble: <noparse>{new string('*', Blocked.Length)}</noparse>", output);
        Assert.Contains("ScriptRun: text CensorChatButton: Censor Chat: Off", output);

        // The newest own bubble, right of the chat frame with its foot at a fixed place: its white text box holds
        // the line, right-aligned, left of the sender's figure.
        var starred = Picture.Load(censored);
        var typed = Picture.Load(plain);
        var unit = typed.Height / (2f * HalfHeight);
        var root = new Vector2((typed.Width / 2f / unit) - ChatBuilder.ButtonPlace.X, HalfHeight - ChatBuilder.ButtonPlace.Y);
        var frame = root + new Vector2(-0.35f, 0.02f) + new Vector2(ChatBuilder.FramePlace.X, ChatBuilder.FramePlace.Y);
        var centre = (typed.Width / 2f) + ((frame.X + ChatBubble.RightPosition.X + ChatBubble.BackgroundX) * unit);
        var foot = (typed.Height / 2f) - ((frame.Y + NewestBubbleFoot) * unit);
        var box = (Left: (int)(centre - (2.3f * unit)), Top: (int)(foot - (0.36f * unit)), Right: (int)(centre + (2.1f * unit)), Bottom: (int)foot - 2);
        static bool Ink((byte R, byte G, byte B) p) => Math.Max(p.R, Math.Max(p.G, p.B)) < 120;
        var letters = typed.Bounds(Ink, box.Left, box.Top, box.Right, box.Bottom);
        var stars = starred.Bounds(Ink, box.Left, box.Top, box.Right, box.Bottom);
        Assert.True(letters.Count > 60, $"the typed line shows {letters.Count} text pixels in its bubble");
        Assert.True(stars.Count > 30, $"the censored line shows {stars.Count} text pixels in its bubble");

        // One star a letter, over the same stretch; the stars ride high, so the lower third of the letters' band is
        // bubble white in the censored line throughout.
        Assert.InRange(stars.Left, letters.Left - 8, letters.Left + 8);
        Assert.InRange(stars.Right, letters.Right - 8, letters.Right + 8);
        var lowTop = letters.Bottom - ((letters.Bottom - letters.Top) / 3);
        var low = (Left: letters.Left, Top: lowTop, Right: letters.Right, Bottom: letters.Bottom);
        Assert.True(typed.Bounds(Ink, low.Left, low.Top, low.Right, low.Bottom).Count > 20, "the typed letters do not reach the lower third of their band");
        var whiteBelowStars = starred.Bounds(p => !Picture.Near(p, 255, 255, 255, 12), low.Left, low.Top, low.Right, low.Bottom);
        Assert.True(whiteBelowStars.Count == 0, $"the censored line's lower band ({low}) is not all bubble white: {whiteBelowStars.Count} pixels differ");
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
