using System.Globalization;
using App.Tests.Support;
using Quorvane.Checks.Report;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class ReportBannerWindowTests(XServer display) : IDisposable
{
    private static readonly (byte R, byte G, byte B) Band = (0x90, 0x10, 0x18);

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-report-").FullName;

    [WindowFact]
    public void WhileTheReportBannerHoldsItsWholeTextLiesInsideTheScreen()
    {
        var path = Path.Combine(_folder, "report.png");
        var picture = AppProcess.Screenshot(display.Display, path, "--scene", ReportBannerCheckScene.SceneName, "--smoke-test", ReportBannerCheckScene.HoldFrame.ToString(CultureInfo.InvariantCulture), path);

        // The red band runs from edge to edge; the banner's text sits in it above the reporter's figure, which
        // stands below the middle row.
        var band = picture.Bounds(p => Picture.Near(p, Band.R, Band.G, Band.B));
        Assert.True(band.Count > 0, "No red band is on the screen.");
        Assert.Equal((0, picture.Width - 1), (band.Left, band.Right));
        var textTop = band.Top;
        var textBottom = (picture.Height / 2) - 4;
        var text = picture.Bounds(IsText, top: textTop, bottom: textBottom);
        Assert.True(text.Count > 0, $"No white banner text shows in rows {textTop} .. {textBottom}.");

        // Cut at an edge, the ink would run into the first or last column; whole, band red shows beyond both ends.
        Assert.True(text.Left > 0 && text.Right < picture.Width - 1, $"The banner's text spans columns {text.Left} .. {text.Right} of {picture.Width}.");
        for (var y = text.Top; y <= text.Bottom; y++)
        {
            Assert.True(Picture.Near(picture[0, y], Band.R, Band.G, Band.B) && Picture.Near(picture[picture.Width - 1, y], Band.R, Band.G, Band.B), $"Row {y} does not end in band red at both screen edges.");
        }

        // Holding, the banner stands near the middle, and its ink covers the width eighteen letters need.
        var centre = (text.Left + text.Right) / 2f;
        Assert.InRange(centre, picture.Width * 0.4f, picture.Width * 0.6f);
        Assert.InRange(text.Right - text.Left, picture.Width / 4, picture.Width - 2);
        var inked = Enumerable.Range(text.Left, text.Right - text.Left + 1).Count(x => Enumerable.Range(text.Top, text.Bottom - text.Top + 1).Any(y => IsText(picture[x, y])));
        Assert.True(inked > (text.Right - text.Left) / 2, $"Only {inked} columns of the banner's span hold text.");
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

    private static bool IsText((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 200;
}
