using Engine.Core;

namespace GameCore;

/// <summary>Texts the console layer asks the game for.</summary>
public abstract class LocalizationProvider : Behaviour
{
    public abstract string GetLocalizedText(LocalizationKeys key);
}
