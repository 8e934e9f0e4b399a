using System.Security.Cryptography;
using Engine.Core;
using Quorvane.Chat;
using Quorvane.Services.Names;

namespace Quorvane.Services;

/// <summary>The account screens' service. So far it gates online play and makes the random names a new player starts with.</summary>
public sealed class AccountManager
{
    public const int MaxNameLength = 10;

    /// <summary>Draws before <see cref="FallbackName"/> is given instead.</summary>
    public const int MaxNameDraws = 100;

    /// <summary>The name of a player when the name file cannot make a short, clean one; it passes the name rule.</summary>
    public const string FallbackName = "Crewmate";

    private static readonly WorldLocal<AccountManager?> Current = new();

    /// <summary>Names come from <paramref name="random"/>, or from a fresh unpredictable source when it is null.</summary>
    public AccountManager(Random? random = null, RandomNameGenerator? names = null)
    {
        Names = names ?? RandomNameGenerator.FromFile(RandomNameGenerator.DefaultPath, random ?? new Random(RandomNumberGenerator.GetInt32(int.MaxValue)));
    }

    /// <summary>This world's instance, made on first use.</summary>
    public static AccountManager Instance
    {
        get => Current.Value ??= new AccountManager();
        set => Current.Value = value;
    }

    /// <summary>Whether the signed-in account may host and join online games.</summary>
    public static bool CanPlayOnline => IOnlineAccount.Current.CanPlayOnline;

    public RandomNameGenerator Names { get; }

    /// <summary>The account tab's chat-mode control, refreshed when the account's kind changes.</summary>
    public Chat.ChatModeCycle? ChatModeMenuScreen { get; set; }

    /// <summary>
    /// A generated name of at most <see cref="MaxNameLength"/> characters holding no blocked word. Data that cannot
    /// make one within <see cref="MaxNameDraws"/> draws gives <see cref="FallbackName"/>, so the draw never hangs.
    /// </summary>
    public string GetRandomName()
    {
        for (var i = 0; i < MaxNameDraws; i++)
        {
            var name = Names.GetName();
            if (name.Length is > 0 and <= MaxNameLength && !BlockedWords.ContainsWord(name))
            {
                return name;
            }
        }

        return FallbackName;
    }
}
