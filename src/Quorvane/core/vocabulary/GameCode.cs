using System.Collections.Immutable;

namespace Quorvane.Core.Vocabulary;

/// <summary>
/// Converts game ids to the room codes players type and back. The 4-letter form spells the id's bytes; the
/// 6-letter form encodes a game number and a server number in an alphabet of its own and sets bit 31. Servers
/// and every client use the same encoding, so it must not change.
/// </summary>
public static class GameCode
{
    public const int V2Flag = int.MinValue;
    public const int MaxGameNumber = 26 * 26;
    public const string V2 = "QWXRTYLPESDFGHUJKZOCVBINMA";

    /// <summary>For each letter A to Z, its position in <see cref="V2"/>.</summary>
    public static readonly ImmutableArray<int> V2Map = [.. BuildV2Map()];

    /// <summary>The room code of <paramref name="gameId"/>, or null when the id has none (-1, the local game's 32).</summary>
    public static string? IntToGameName(int gameId)
    {
        if (gameId < -1)
        {
            return IntToGameNameV2(gameId);
        }

        Span<char> code = stackalloc char[4];
        for (var i = 0; i < 4; i++)
        {
            var c = (gameId >> (8 * i)) & 0xFF;
            if (c is < 'A' or > 'z')
            {
                return null;
            }

            code[i] = (char)c;
        }

        return new string(code);
    }

    /// <summary>The 6-letter code; bits 30 and 31 are not encoded. Null for a game number of 676 or more.</summary>
    public static string? IntToGameNameV2(int gameId)
    {
        var a = gameId & 0x3FF;
        var b = (gameId >> 10) & 0xFFFFF;
        if (a >= MaxGameNumber)
        {
            return null;
        }

        return string.Create(6, (a, b), static (code, ab) =>
        {
            var (a, b) = ab;
            code[0] = V2[a % 26];
            code[1] = V2[a / 26];
            code[2] = V2[b % 26];
            code[3] = V2[b / 26 % 26];
            code[4] = V2[b / 676 % 26];
            code[5] = V2[b / 17576 % 26];
        });
    }

    /// <summary>The game id of a room code: -1 for a text of the wrong length, 0 for one with a character that is not a letter.</summary>
    public static int GameNameToInt(string gameId)
    {
        if (gameId.Length == 6)
        {
            return GameNameToIntV2(gameId);
        }

        if (gameId.Length != 4)
        {
            return -1;
        }

        var id = 0;
        for (var i = 0; i < 4; i++)
        {
            var c = Upper(gameId[i]);
            if (c is < 'A' or > 'Z')
            {
                return 0;
            }

            id |= c << (8 * i);
        }

        return id;
    }

    public static int GameNameToIntV2(string gameId)
    {
        if (gameId.Length != 6)
        {
            return -1;
        }

        Span<int> m = stackalloc int[6];
        for (var i = 0; i < 6; i++)
        {
            var c = Upper(gameId[i]);
            if (c is < 'A' or > 'Z')
            {
                return 0;
            }

            m[i] = V2Map[c - 'A'];
        }

        var gameNumber = (m[0] + 26 * m[1]) & 0x3FF;
        var serverNumber = m[2] + 26 * m[3] + 676 * m[4] + 17576 * m[5];
        return gameNumber | ((serverNumber << 10) & 0x3FFFFC00) | V2Flag;
    }

    /// <summary>The 6-letter-form id of server number <paramref name="sn"/> and game number <paramref name="gn"/>.</summary>
    public static int CreateGameId(int sn, int gn) => (gn & 0x3FF) | ((sn << 10) & 0x3FFFFC00) | V2Flag;

    // Only ASCII letters are code letters; culture-aware upper-casing would turn some other letters into them.
    private static char Upper(char c) => c is >= 'a' and <= 'z' ? (char)(c - 32) : c;

    private static int[] BuildV2Map()
    {
        var map = new int[26];
        for (var i = 0; i < V2.Length; i++)
        {
            map[V2[i] - 'A'] = i;
        }

        return map;
    }
}
