using Engine.Core;

namespace Quorvane.Services.Accounts;

/// <summary>The three account services of one world, sharing one completion queue that the platform's tick drains.</summary>
public sealed class AccountServices(IAccountPlatform platform, IAgeVerification ageVerification, IPlatformSignIn signIn)
{
    public IAccountPlatform Platform { get; } = platform;

    public IAgeVerification AgeVerification { get; } = ageVerification;

    public IPlatformSignIn SignIn { get; } = signIn;

    /// <summary>The world's services: the registered ones, else those its settings name (the offline stand-in by default).</summary>
    public static AccountServices Of(World world) =>
        world.GetOrAddService(() => Create(world.GetOrAddService(() => AccountServiceSettings.Load(world.Platform.DataFolder)), world.Platform.DataFolder));

    public static AccountServices Create(AccountServiceSettings settings, string dataFolder)
    {
        if (settings.Provider == AccountServiceProvider.Missing)
        {
            return new AccountServices(new MissingAccountPlatform(), new MissingAgeVerification(), new MissingPlatformSignIn());
        }

        var queue = new CompletionQueue();
        var store = new LocalAccountStore(dataFolder);
        return new AccountServices(
            new LocalFakeAccountPlatform(store, queue),
            new LocalFakeAgeVerification(settings, store, queue),
            new LocalFakePlatformSignIn(store, queue));
    }

    /// <summary>Scripted services for tests, sharing one queue.</summary>
    public static (AccountServices Services, ScriptedAccountPlatform Platform, ScriptedAgeVerification Kws, ScriptedPlatformSignIn SignIn) Scripted()
    {
        var queue = new CompletionQueue();
        var platform = new ScriptedAccountPlatform(queue);
        var kws = new ScriptedAgeVerification(queue);
        var signIn = new ScriptedPlatformSignIn(queue);
        return (new AccountServices(platform, kws, signIn), platform, kws, signIn);
    }
}
