using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Core.Storage;

namespace Quorvane.Game.Records;

/// <summary>
/// The host's and the game search's options, each kept in a file of the data folder in the options record's own
/// bytes; a world reads each file once and keeps what it read.
/// </summary>
public static class GameOptionsFiles
{
    private const string GameHostOptionsFileName = "gameHostOptions";
    private const string GameSearchOptionsFileName = "gameSearchOptions";

    private static readonly WorldLocal<Options> Held = new(() => new Options());

    /// <summary>The host's saved options; every read clamps the impostor count to 1..3 and the kill distance to 0..2.</summary>
    public static GameOptionsData GameHostOptions
    {
        get
        {
            var options = Held.Value.HostOptions ??= LoadGameOptions(GameHostOptionsFileName);
            options.NumImpostors = Math.Clamp(options.NumImpostors, 1, 3);
            options.KillDistance = Math.Clamp(options.KillDistance, 0, 2);
            return options;
        }
        set
        {
            Held.Value.HostOptions = value;
            SaveGameOptions(value, GameHostOptionsFileName);
        }
    }

    /// <summary>The game-list search filter.</summary>
    public static GameOptionsData GameSearchOptions
    {
        get => Held.Value.SearchOptions ??= LoadGameOptions(GameSearchOptionsFileName);
        set
        {
            Held.Value.SearchOptions = value;
            SaveGameOptions(value, GameSearchOptionsFileName);
        }
    }

    /// <summary>Reads one options file of the data folder; a missing or unreadable file gives fresh defaults.</summary>
    public static GameOptionsData LoadGameOptions(string filename)
    {
        var path = SaveManager.PathOf(filename);
        try
        {
            if (FileIO.Exists(path))
            {
                using var stream = File.OpenRead(path);
                using var reader = new BinaryReader(stream);
                return GameOptionsData.Deserialize(reader) ?? new GameOptionsData();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("SaveManager: cannot read " + path + ": " + ex.Message);
        }

        return new GameOptionsData();
    }

    /// <summary>Writes the options in the newest format over the file. Every save is immediate, whatever <paramref name="saveNow"/> says.</summary>
    public static void SaveGameOptions(GameOptionsData data, string filename, bool saveNow = false)
    {
        var path = SaveManager.PathOf(filename);
        SaveManager.TryWrite(path, () => FileIO.WriteAllBytes(path, data.ToBytes(GameOptionsData.NewestVersion)));
    }

    private sealed class Options
    {
        public GameOptionsData? HostOptions;
        public GameOptionsData? SearchOptions;
    }
}
