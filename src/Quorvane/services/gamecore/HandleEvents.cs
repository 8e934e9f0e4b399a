using Engine.Core;
using Engine.Drawing;

namespace GameCore;

/// <summary>The console event overlay; no behaviour on this build.</summary>
public sealed class HandleEvents : Behaviour
{
    private static readonly WorldLocal<HandleEvents?> Registered = new();

    public static HandleEvents? Instance
    {
        get => Registered.Value;
        set => Registered.Value = value;
    }

    public SpriteRenderer? FillScreen { get; set; }
}
