using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Core.Util;

namespace Quorvane.Frontend.Online;

/// <summary>The main menu's version label. The phone build keeps the screen awake here; a desktop screen has no such switch.</summary>
public sealed class VersionShower : Behaviour
{
    public TextRenderer? Text { get; set; }

    /// <summary>The application's version text.</summary>
    public static string VersionText => $"{Constants.Year}.{Constants.Month}.{Constants.Day}{Constants.ExtraBuildVersionInfo}";

    public static string Label => "v" + VersionText + "a";

    protected override void Start()
    {
        if (Text != null)
        {
            Text.Text = Label;
        }

        Log.Info("Quorvane Version " + Label + " Pipeline Build Num: " + Constants.PipelineBuildNumber);
    }
}
