/*
 * GameCoreLocalizationProvider switches on these numbers, so both must change together.
 */
namespace GameCore;

public enum LocalizationKeys
{
    SaveGameOutOfSpaceMessage = 0,
    SaveGameOutOfSpaceConfirm = 1,
    SaveGameOutOfSpaceCancel = 2,
}
