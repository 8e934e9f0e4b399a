using Engine.Core;
using Engine.Platform;

namespace Quorvane.Core.Platform;

/// <summary>Puts text on the system clipboard of the current world; without a clipboard it does nothing.</summary>
public static class ClipboardHelper
{
    public static void PutClipboardString(string str) => World.Current.GetService<IClipboard>()?.SetText(str);
}
