using Engine.Platform;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The desktop's clipboard through the window. Window thread only.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Rl.SetClipboardText(text);
}
