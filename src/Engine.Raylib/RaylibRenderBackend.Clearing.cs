using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Raylib;

public sealed partial class RaylibRenderBackend
{
    private const uint GlDepthBufferBit = 0x0100;
    private const uint GlStencilBufferBit = 0x0400;
    private const uint GlColorBufferBit = 0x4000;

    private static nint _glClear = -1;

    /// <summary>
    /// Clears the bound target's colour, depth and stencil. Raylib clears colour and depth only, and a window's
    /// depth buffer shares its words with the stencil: a software renderer then keeps each stencil byte with a read
    /// and a masked write of every word, where clearing all three is a plain fill (a tenth of a frame's CPU on
    /// llvmpipe). Nothing here draws with the stencil. Without <paramref name="depth"/> only the colour is cleared,
    /// for a target whose depths nothing will read. Where GL's own clear cannot be found, Raylib's is used.
    /// </summary>
    private static unsafe void Clear(Raylib_cs.Color color, bool depth = true)
    {
        if (_glClear == -1)
        {
            _glClear = OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGL.so.1", out var gl) && NativeLibrary.TryGetExport(gl, "glClear", out var clear)
                ? clear
                : 0;
        }

        if (_glClear == 0)
        {
            Raylib_cs.Raylib.ClearBackground(color);
            return;
        }

        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        ((delegate* unmanaged[Cdecl]<uint, void>)_glClear)(depth ? GlColorBufferBit | GlDepthBufferBit | GlStencilBufferBit : GlColorBufferBit);
    }
}
