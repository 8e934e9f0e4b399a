/*
 * Checks how deployment settings are parsed from JSON and that neither they nor a continuance
 * token print confidential values. The tests call the parser directly; the broken-input case also
 * opens a world, because the warning it checks goes to that world's log.
 */
using Engine.Testing;
using Quorvane.Services.Accounts;

namespace Quorvane.Tests.Services;

public sealed class AccountServiceSettingsTests
{
    [Fact]
    public void ReadsTheDeploymentFileAndNeverPrintsTheSecret()
    {
        var settings = AccountServiceSettings.FromJson("""{"provider":"Missing","productId":"p1","clientId":"c1","clientSecret":"very-secret","ageOfConsent":16,"guardian":"Grant"}""");

        Assert.Equal(AccountServiceProvider.Missing, settings.Provider);
        Assert.Equal(16u, settings.AgeOfConsent);
        Assert.Equal(GuardianAnswer.Grant, settings.Guardian);
        // The platform options still carry the value, so hiding it is the job of ToString alone.
        Assert.Equal("very-secret", settings.ToPlatformOptions().ClientSecret);
        Assert.DoesNotContain("very-secret", settings.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("very-secret", settings.ToPlatformOptions().ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ABrokenFileKeepsTheDefaultsAndTheWarningQuotesNothingOfIt()
    {
        using var world = new TestWorld();
        // Listening has to start before FromJson runs, or its warning would be missed.
        using var log = new WorldLogLines(world.World);

        var settings = AccountServiceSettings.FromJson("""{"clientSecret":"very-secret", broken""");

        Assert.Equal(AccountServiceProvider.LocalFake, settings.Provider);
        Assert.Equal("", settings.ClientSecret);
        // Single demands exactly one message and hands it back for the next check.
        var warning = Assert.Single(log.Messages);
        Assert.DoesNotContain("very-secret", warning, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("grant", GuardianAnswer.Grant)]
    [InlineData("refuse", GuardianAnswer.Refuse)]
    [InlineData("chat", GuardianAnswer.FreeChatOnly)]
    public void TheGuardianSwitch(string text, GuardianAnswer answer)
    {
        Assert.True(AccountServiceSettings.TryParseGuardian(text, out var parsed));
        Assert.Equal(answer, parsed);
        // An unknown word is reported as a failure and not mapped to some default answer.
        Assert.False(AccountServiceSettings.TryParseGuardian("maybe", out _));
    }

    [Fact]
    public void ContinuanceTokensPrintNothingOfTheirValue() =>
        Assert.DoesNotContain("identity:abc", new ContinuanceToken("identity:abc").ToString(), StringComparison.Ordinal);
}
