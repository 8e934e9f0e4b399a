using System.Numerics;
using App.Tests.Support;
using Quorvane.Frontend.Accounts;
using Quorvane.Frontend.MainMenu;
using Quorvane.Ui.Art;

namespace App.Tests;

/// <summary>The chat-service link button as a player sees it on the open account tab.</summary>
[Collection(WindowCollection.Name)]
public sealed class DiscordWindowTests(XServer display) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-discord-window-").FullName;

    [WindowFact]
    public void TheOpenTabShowsTheLinkButtonsDiscBesideTheFigure()
    {
        var shot = LoginScript.Run(display.Display, _folder, "discord-tab", AccountScreens.GuestButtonName, "wait " + MainMenuScene.OnlineButtonName, "frames 10", "key Tab", "frames 15");

        // The card sits left of the tab's centre, the button right of the figure on it; above the face the disc shows.
        var card = new Vector2(AccountScreens.TabX - 1.1f, AccountScreens.TabOpenY + 0.35f);
        var button = card + new Vector2(AccountScreens.DiscordButtonPlace.X, AccountScreens.DiscordButtonPlace.Y);
        var (x, y) = At(shot, button + new Vector2(0f, DiscordButton.Radius * 0.7f));
        var (r, g, b, _) = ChatServiceGlyph.DiscColor.ToBytes();
        Assert.True(Picture.Near(shot[x, y], r, g, b, tolerance: 12), $"The link button's disc at ({x}, {y}) is {shot[x, y]}.");

        // The face is drawn on the disc at its centre.
        (x, y) = At(shot, button);
        Assert.True(Picture.Near(shot[x, y], 255, 255, 255, tolerance: 24), $"The face at ({x}, {y}) is {shot[x, y]}.");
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

    private static (int X, int Y) At(Picture picture, Vector2 world)
    {
        var scale = picture.Height / (2f * MenuBackdrop.CameraSize);
        return ((int)((picture.Width / 2f) + (world.X * scale)), (int)((picture.Height / 2f) - (world.Y * scale)));
    }
}
