using Quorvane.Core.Localisation;

namespace GameCore;

/// <summary>The save-space texts in the current language; any other key, negative ones too, has no translation.</summary>
public sealed class GameCoreLocalizationProvider : LocalizationProvider
{
    public override string GetLocalizedText(LocalizationKeys key)
    {
        var id = (uint)key switch
        {
            0 => StringNames.SaveGameOutOfSpaceMessage,
            1 => StringNames.SaveGameOutOfSpaceConfirm,
            2 => StringNames.SaveGameOutOfSpaceCancel,
            _ => StringNames.NoTranslation,
        };
        return TranslationController.Instance.GetString(id);
    }
}
