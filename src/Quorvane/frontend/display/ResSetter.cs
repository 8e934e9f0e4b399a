using System.Globalization;
using Engine.Core;
using Engine.Drawing;
using Engine.Input;

namespace Quorvane.Frontend.Display;

/// <summary>
/// A developer's helper: sets a fixed window size when it first becomes active and saves "Screenshot-n.png" into the
/// data folder's "screenshots" folder each time S goes down.
/// </summary>
public sealed class ResSetter : Behaviour
{
    public const string FolderName = "screenshots";

    public int Width { get; set; } = 1438;

    public int Height { get; set; } = 810;

    public int Cnt { get; private set; }

    public string Folder => Path.Combine(World.Platform.DataFolder, FolderName);

    protected override void Start()
    {
        base.Start();
        // A fixed developer size: the screen is set directly, without telling the interface.
        World.GetService<IScreen>()?.SetResolution(Width, Height, false);
    }

    protected override void Update()
    {
        base.Update();
        if (!World.Input.WasKeyPressed(Key.S) || World.GetService<IScreen>() is not { } screen)
        {
            return;
        }

        Directory.CreateDirectory(Folder);
        screen.CaptureScreenshot(Path.Combine(Folder, string.Format(CultureInfo.InvariantCulture, "Screenshot-{0}.png", Cnt++)));
    }
}
