using System.Diagnostics;
using Engine.Core;
using Engine.Diagnostics;

namespace Quorvane.Services;

/// <summary>
/// The world's URL opener: the registered <see cref="IUrlOpener"/> service, else the desktop browser. Links come
/// from texts the game did not write (announcements), so only absolute http and https addresses are opened, and
/// the address goes to the browser as one argument, never through a shell command line.
/// </summary>
public sealed class UrlOpener : IUrlOpener
{
    private static readonly UrlOpener Desktop = new();

    /// <summary>The opener of <paramref name="world"/>.</summary>
    public static IUrlOpener Of(World world) => world.GetService<IUrlOpener>() ?? Desktop;

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string url, out Uri uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public void Open(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            Log.Warning($"UrlOpener: not a web address, not opened: \"{url}\"");
            return;
        }

        try
        {
            using var process = Process.Start(StartInfo(uri.AbsoluteUri));
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"UrlOpener: no browser could be started for {uri.AbsoluteUri}: {ex.Message}");
        }
    }

    private static ProcessStartInfo StartInfo(string url)
    {
        if (OperatingSystem.IsWindows())
        {
            // The shell picks the browser; the address is validated above and carries no command.
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }

        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }
}
