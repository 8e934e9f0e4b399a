using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Reaches the X display before Raylib tries and holds that connection until the window is gone. Raylib does not stop
/// when its windowing library cannot connect: it goes on to set up OpenGL without a context and the process dies of a
/// segfault. A plain Xvfb resets itself whenever its last client leaves and refuses connections while it does, so the
/// probe must not be the last client to leave before the window connects: it stays connected for the window's life.
/// The same connection tells, without a window, whether the renderer is a software one (Mesa's renderer query), so the
/// window opens once with the right anti-aliasing.
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    private const int RendererDeviceId = 0x8184;
    private const int RendererAccelerated = 0x8186;
    private const int RendererCoreProfileVersion = 0x818A;

    // A resetting X server refuses connections for a moment; the attempts cover about two seconds.
    private const int ConnectAttempts = 20;
    private static readonly TimeSpan ConnectPause = TimeSpan.FromMilliseconds(100);

    private readonly nint _x11;
    private readonly nint _connection;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _close;

    private DisplayProbe()
    {
    }

    private DisplayProbe(nint x11, nint connection, delegate* unmanaged[Cdecl]<nint, int> close)
    {
        _x11 = x11;
        _connection = connection;
        _close = close;
        ReadRenderer();
    }

    /// <summary>The renderer's name as the display's GL driver reports it without a context, or null when it cannot tell.</summary>
    public string? Renderer { get; private set; }

    /// <summary>False when the driver says the renderer rasterises on the CPU; null when it cannot tell.</summary>
    public bool? Accelerated { get; private set; }

    /// <summary>The highest OpenGL core profile version the driver offers, when it can tell.</summary>
    public Version? CoreProfile { get; private set; }

    /// <summary>Connects to the display (trying again for a moment while a server resets); null, with the reason, when it cannot.</summary>
    public static DisplayProbe? Open(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            return new DisplayProbe();
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "DISPLAY is not set, so there is no X server to open a window on";
            return null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = "the X library libX11.so.6 is not installed";
            return null;
        }

        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            reason = "the X library libX11.so.6 lacks XOpenDisplay";
            return null;
        }

        for (var attempt = 1; attempt <= ConnectAttempts; attempt++)
        {
            var connection = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
            if (connection != 0)
            {
                return new DisplayProbe(x11, connection, (delegate* unmanaged[Cdecl]<nint, int>)close);
            }

            if (attempt < ConnectAttempts)
            {
                Thread.Sleep(ConnectPause);
            }
        }

        NativeLibrary.Free(x11);
        reason = $"the X display {display} cannot be reached";
        return null;
    }

    public void Dispose()
    {
        if (_connection == 0)
        {
            return;
        }

        _close(_connection);
        NativeLibrary.Free(_x11);
    }

    private void ReadRenderer()
    {
        // libGL stays loaded: querying GLX hooks the connection's close, which must still find its code at Dispose.
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var extensionsOf)
            || !NativeLibrary.TryGetExport(_x11, "XDefaultScreen", out var defaultScreen))
        {
            return;
        }

        var screen = ((delegate* unmanaged[Cdecl]<nint, int>)defaultScreen)(_connection);
        var extensions = Marshal.PtrToStringUTF8(((delegate* unmanaged[Cdecl]<nint, int, nint>)extensionsOf)(_connection, screen));
        if (extensions == null || !extensions.Split(' ').Contains("GLX_MESA_query_renderer"))
        {
            return;
        }

        var queryInteger = (delegate* unmanaged[Cdecl]<nint, int, int, int, uint*, int>)Proc(getProc, "glXQueryRendererIntegerMESA");
        var queryString = (delegate* unmanaged[Cdecl]<nint, int, int, int, nint>)Proc(getProc, "glXQueryRendererStringMESA");
        if (queryInteger == null || queryString == null)
        {
            return;
        }

        Renderer = Marshal.PtrToStringUTF8(queryString(_connection, screen, 0, RendererDeviceId));
        uint accelerated = 0;
        if (queryInteger(_connection, screen, 0, RendererAccelerated, &accelerated) != 0)
        {
            Accelerated = accelerated != 0;
        }

        var version = stackalloc uint[2];
        if (queryInteger(_connection, screen, 0, RendererCoreProfileVersion, version) != 0)
        {
            CoreProfile = new Version((int)version[0], (int)version[1]);
        }
    }

    private static nint Proc(nint getProc, string name)
    {
        var bytes = stackalloc byte[name.Length + 1];
        for (var i = 0; i < name.Length; i++)
        {
            bytes[i] = (byte)name[i];
        }

        bytes[name.Length] = 0;
        return ((delegate* unmanaged[Cdecl]<byte*, nint>)getProc)(bytes);
    }
}
