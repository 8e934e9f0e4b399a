/*
 * Covers the naming of platform result codes, the save-space texts of the localisation provider
 * and the rule that only one GameCoreManager stays alive. The result-code tests read static tables
 * and need no world, while the component tests set one up before adding components to objects.
 */
using Engine.Core;
using Engine.Hosting;
using GameCore;
using Quorvane.Core.Localisation;

namespace Quorvane.Tests.Services.GameCore;

public sealed class PlatformShellTests
{
    /// <summary>
    /// Codes from 0x80000000 up do not fit a signed int, hence the unchecked casts. An unlisted
    /// code is printed as signed decimal, so 0x80000001 appears as -2147483647.
    /// </summary>
    [Theory]
    [InlineData(unchecked((int)0x89245101), "E_GAMEUSER_SIGNED_OUT - Can’t perform the operation because the user is signed out.")]
    [InlineData(unchecked((int)0x89240100), "E_GAMERUNTIME_NOT_INITIALIZED - The game runtime has not yet been initialized.")]
    [InlineData(5, "5 not in Error code list")]
    [InlineData(unchecked((int)0x80000001), "-2147483647 not in Error code list")]
    public void TheResultCodeIsNamedWithItsMessageOrPrintedSigned(int code, string expected) =>
        Assert.Equal(expected, HrErrorCode.GetHrErrorCode(code));

    /// <summary>
    /// Walks the enum and not the table, so a code added without a message fails here.
    /// </summary>
    [Fact]
    public void EveryRowOfTheTableHasAMessage() =>
        Assert.All(Enum.GetValues<HrErrorCode.ErrorCode>(), c => Assert.False(string.IsNullOrEmpty(HrErrorCode.ErrorMessages[c])));

    [Theory]
    [InlineData(0, StringNames.SaveGameOutOfSpaceMessage)]
    [InlineData(2, StringNames.SaveGameOutOfSpaceCancel)]
    [InlineData(3, StringNames.NoTranslation)]
    [InlineData(-1, StringNames.NoTranslation)]
    public void TheLocalizationProviderGivesTheSaveSpaceTextsAndNoTranslationOtherwise(int key, StringNames expected)
    {
        using var world = new TestWorld();
        // Each line is a name, a tab and a text. The three texts differ, so a key mapped to the
        // wrong name is noticed.
        world.UseLanguages("SaveGameOutOfSpaceMessage\tFull\nSaveGameOutOfSpaceCancel\tCancel\nNoTranslation\tSTRMISS");
        var provider = new GameObject("Provider").AddComponent<GameCoreLocalizationProvider>();
        Assert.Equal(TranslationController.Instance.GetString(expected), provider.GetLocalizedText((LocalizationKeys)key));
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheFirstStaysRegistered()
    {
        using var host = new HeadlessHost("shells");
        using var scope = host.Enter();
        var first = new GameObject("First").AddComponent<GameCoreManager>();
        var secondObject = new GameObject("Second");
        var second = secondObject.AddComponent<GameCoreManager>();
        // The step comes before the asserts so that the second manager has had its chance to
        // remove itself.
        host.Step();

        Assert.Same(first, GameCoreManager.Instance);
        // Only the component goes: its object is still there to be queried.
        Assert.Null(secondObject.GetComponent<GameCoreManager>());
        Assert.False(EngineObject.Exists(second));
        Assert.Null(GameCoreManager.Instance?.NetworkManager);
    }
}
