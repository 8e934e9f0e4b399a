using Quorvane.Checks.Lobby;
using App.Tests.Support;
using Quorvane.Frontend.Lobby;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Lobby;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class LobbyWindowTests(XServer display) : IDisposable
{
    private const float CameraSize = 3f;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-lobby-").FullName;

    [WindowFact]
    public void AHostedLocalLobbyShowsTheDimStartButtonTheRedCounterTheFloorAndTheSettingsRows()
    {
        var lobby = Path.Combine(_folder, "lobby.png");
        var settings = Path.Combine(_folder, "settings.png");
        var script = Path.Combine(_folder, "lobby.script");
        File.WriteAllLines(script,
        [
            "scene OnlineGame",
            "wait " + LobbyTemplate.Name,
            "frames 60",
            "screenshot " + lobby,
            "key G",
            "frames 10",
            "screenshot " + settings,
        ]);
        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(90), "--scene", LobbyCheckScene.SceneName, "--script", script);
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.DoesNotContain("[Error]", output);
        Assert.DoesNotContain("[Warning]", output);

        var picture = Picture.Load(lobby);
        var unit = picture.Height / (2f * CameraSize);
        var midX = picture.Width / 2f;
        var midY = picture.Height / 2f;

        // A local game has no code, so the button sits at its lower place; left of its label the dimmed face shows
        // a third of its green over the floor.
        var buttonY = CameraSize - LobbyScene.StartControlPlace.Y - GameStartManager.CodelessStartButtonPlace.Y;
        var fill = Blend(LobbyScene.StartFace, Palette.DisabledClear.A, ShipArt.RoomFloor);
        var face = picture[(int)(midX - (0.6f * unit)), (int)(midY + (buttonY * unit))];
        Assert.True(Picture.Near(face, fill.R, fill.G, fill.B, 10), $"The start button shows {face}, expected the dimmed fill {fill}.");

        var counterTop = (int)(midY + ((CameraSize - LobbyScene.StartControlPlace.Y - GameStartManager.CodelessCounterPlace.Y) * unit));
        var red = picture.Bounds(p => p is { R: > 180, G: < 80, B: < 80 }, (int)(midX - unit), counterTop, (int)(midX + unit), counterTop + (int)(0.4f * unit));
        Assert.True(red.Count > 20, $"The counter below the button has {red.Count} red pixels.");

        // The camera follows the player: the drop ship's floor lies left, right and below it.
        foreach (var (dx, dy) in new[] { (-0.8f, 0f), (0.8f, 0f), (0f, 0.8f) })
        {
            var floor = picture[(int)(midX + (dx * unit)), (int)(midY + (dy * unit))];
            var (r, g, b, _) = ShipArt.RoomFloor.ToBytes();
            Assert.True(Picture.Near(floor, r, g, b, 10), $"Beside the player at ({dx}, {dy}) the pixel is {floor}, not the lobby floor.");
        }

        // The player's name stands just above its own head: its lowest letter pixel less than a third of a unit
        // above the head's top, where a name a body higher would sit on the head of a player above on the bench.
        var headTop = (int)(midY - (FigureArt.HeadTop.Y * unit));
        var name = picture.Bounds(p => p is { R: > 225, G: > 225, B: > 225 }, (int)(midX - (1.2f * unit)), (int)(midY - (2f * unit)), (int)(midX + (1.2f * unit)), headTop);
        Assert.True(name.Count > 30, $"The name above the player has {name.Count} white pixels.");
        Assert.InRange(headTop - name.Bottom, 0, (int)(0.3f * unit));

        var open = Picture.Load(settings);
        var halfWidth = CameraSize * open.Width / open.Height;
        var rowX = -halfWidth + GameSettingsMenuBuilder.PanelPlace.X - (GameSettingsMenuBuilder.RowWidth / 2f) + 0.05f;
        var rowY = GameSettingsMenuBuilder.YStart - 0.08f;
        var row = open[(int)(midX + (rowX * unit)), (int)(midY - (rowY * unit))];
        Assert.True(Picture.Near(row, 0x24, 0x30, 0x5E, 8), $"At the first row's place the pixel is {row}, not a row panel.");
    }

    [WindowFact]
    public void ThePlayersOwnFigureStaysLitWhereItStandsAgainstAWall()
    {
        var picture = Path.Combine(_folder, "wall.png");
        var script = Path.Combine(_folder, "wall.script");

        // Up against the drop ship's top wall: the light sits at the feet, below the wall's edge, and the figure
        // reaches above it.
        File.WriteAllLines(script,
        [
            "scene OnlineGame",
            "wait " + LobbyTemplate.Name,
            "frames 30",
            "hold Up",
            "frames 60",
            "release Up",
            "frames 10",
            "screenshot " + picture,
        ]);
        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(90), "--scene", LobbyCheckScene.SceneName, "--script", script);
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.DoesNotContain("[Error]", output);

        var shot = Picture.Load(picture);
        var unit = shot.Height / (2f * CameraSize);
        var midX = shot.Width / 2f;
        var midY = shot.Height / 2f;

        // The camera follows the figure, so its upper body is just above the centre; in the shadow it would be
        // nearly black, lit it shows the red of a fresh data folder's colour.
        var top = shot.Bounds(p => p is { R: > 150, G: < 70, B: < 70 }, (int)(midX - (0.45f * unit)), (int)(midY - (0.5f * unit)), (int)(midX + (0.45f * unit)), (int)(midY - (0.1f * unit)));
        Assert.True(top.Count > 1500, $"The figure's upper body shows {top.Count} lit red pixels.");

        // Only the figure itself is lit above the wall's edge: beside its rounded head, where a lit box around the
        // figure would show what lies behind the wall, the shadow stays.
        var (sr, sg, sb, _) = Quorvane.Ui.Effects.ShadowCamera.DefaultShadowColor.ToBytes();
        foreach (var dx in new[] { -0.45f, 0.45f })
        {
            var corner = shot.Bounds(p => !Picture.Near(p, sr, sg, sb, 8), (int)(midX + (dx * unit)) - 3, (int)(midY - (0.52f * unit)), (int)(midX + (dx * unit)) + 3, (int)(midY - (0.46f * unit)));
            Assert.True(corner.Count == 0, $"Beside the figure's head at {dx} units {corner.Count} pixels are not the shadow's ({sr}, {sg}, {sb}): {shot[(int)(midX + (dx * unit)), (int)(midY - (0.5f * unit))]}.");
        }

        // Its name, beyond the wall above its head, is lit with it.
        var headTop = (int)(midY - (FigureArt.HeadTop.Y * unit));
        var name = shot.Bounds(p => p is { R: > 225, G: > 225, B: > 225 }, (int)(midX - (1.2f * unit)), (int)(midY - (2f * unit)), (int)(midX + (1.2f * unit)), headTop);
        Assert.True(name.Count > 30, $"The name above the figure at the wall has {name.Count} white pixels.");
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

    private static (byte R, byte G, byte B) Blend(Engine.Drawing.Color top, float alpha, Engine.Drawing.Color under)
    {
        var (tr, tg, tb, _) = top.ToBytes();
        var (ur, ug, ub, _) = under.ToBytes();
        byte Mix(byte t, byte u) => (byte)Math.Round((t * alpha) + (u * (1f - alpha)));
        return (Mix(tr, ur), Mix(tg, ug), Mix(tb, ub));
    }
}
