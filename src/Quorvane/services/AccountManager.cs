using System.Security.Cryptography;
using Engine.Core;

namespace Quorvane.Services;

/// <summary>The account screens' service. So far it only makes the random names a new player starts with.</summary>
public sealed class AccountManager
{
    public const int MaxNameLength = 10;

    private static readonly WorldLocal<AccountManager?> Current = new();

    private static readonly string[] FirstParts =
    [
        "Brisk", "Calm", "Dusty", "Fuzzy", "Glad", "Jolly", "Lucky", "Mossy", "Nimble", "Plucky",
        "Quiet", "Rusty", "Shy", "Sunny", "Swift", "Tidy", "Witty", "Zesty",
    ];

    private static readonly string[] SecondParts =
    [
        "Bean", "Comet", "Fern", "Gecko", "Kiwi", "Moth", "Newt", "Otter", "Pebble", "Plum",
        "Robin", "Sprout", "Toad", "Wren", "Yak",
    ];

    private readonly Random _random;

    /// <summary>Names come from <paramref name="random"/>, or from a fresh unpredictable source when it is null.</summary>
    public AccountManager(Random? random = null)
    {
        _random = random ?? new Random(RandomNumberGenerator.GetInt32(int.MaxValue));
    }

    /// <summary>This world's instance, made on first use.</summary>
    public static AccountManager Instance
    {
        get => Current.Value ??= new AccountManager();
        set => Current.Value = value;
    }

    /// <summary>Whether the signed-in account may host and join online games.</summary>
    public static bool CanPlayOnline => IOnlineAccount.Current.CanPlayOnline;

    /// <summary>A generated name of at most <see cref="MaxNameLength"/> characters; never empty.</summary>
    public string GetRandomName()
    {
        // The parts hold no blocked words, so only the length needs drawing again.
        while (true)
        {
            var name = FirstParts[_random.Next(FirstParts.Length)] + SecondParts[_random.Next(SecondParts.Length)];
            if (name.Length <= MaxNameLength)
            {
                return name;
            }
        }
    }
}
