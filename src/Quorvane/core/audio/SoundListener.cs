using Engine.Core;

namespace Quorvane.Core.Audio;

/// <summary>
/// The local player as the sound emitters hear it, kept per world. The local player sets itself here when it
/// becomes the local player and clears it when it goes; menus have none, and every emitter is silent then.
/// </summary>
public static class SoundListener
{
    private static readonly WorldLocal<ISoundListener?> Local = new();

    /// <summary>The local player of the current world; null when there is none or it was destroyed.</summary>
    public static ISoundListener? LocalPlayer
    {
        get
        {
            var listener = Local.Value;
            return listener is EngineObject engineObject && !EngineObject.Exists(engineObject) ? null : listener;
        }

        set => Local.Value = value;
    }
}
