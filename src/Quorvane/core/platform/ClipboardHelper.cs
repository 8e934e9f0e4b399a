using Engine.Core;
using Engine.Platform;

namespace Quorvane.Core.Platform;

/// <summary>Puts text on the system clipboard of a world; without a clipboard it does nothing.</summary>
public static class ClipboardHelper
{
    public static void PutClipboardString(World world, string str) => world.GetService<IClipboard>()?.SetText(str);
}
