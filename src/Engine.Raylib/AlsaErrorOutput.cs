using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The ALSA library writes every failed step of finding a device straight to standard error, about forty lines on a
/// machine without a sound card, before the audio probe can report the one line that matters. While a
/// <see cref="Quiet"/> scope is open, its error output goes nowhere; outside it, ALSA's own handler is back.
/// Where ALSA is not installed (or not Linux) the scope does nothing.
/// </summary>
internal static unsafe class AlsaErrorOutput
{
    private static readonly delegate* unmanaged[Cdecl]<nint, int> SetHandler = FindSetHandler();

    /// <summary>True when the ALSA library was found, so its error output can be quieted.</summary>
    public static bool Available => SetHandler != null;

    /// <summary>Silences ALSA's error output until the returned scope is disposed.</summary>
    public static Scope Quiet()
    {
        if (SetHandler == null)
        {
            return default;
        }

        SetHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
        return new Scope(true);
    }

    private static delegate* unmanaged[Cdecl]<nint, int> FindSetHandler()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
        {
            return null;
        }

        // The library stays loaded: the audio device opened later uses the same copy, and the handler lives in it.
        return NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)
            ? (delegate* unmanaged[Cdecl]<nint, int>)export
            : null;
    }

    // ALSA's handler takes a format and variable arguments after these; a handler that reads none of them may
    // ignore them under the C calling conventions of the platforms ALSA runs on.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    public readonly struct Scope(bool active) : IDisposable
    {
        public void Dispose()
        {
            if (active && SetHandler != null)
            {
                // No handler restores ALSA's own, which prints to standard error.
                SetHandler(0);
            }
        }
    }
}
