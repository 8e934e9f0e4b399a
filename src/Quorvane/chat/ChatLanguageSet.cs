using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Diagnostics;

namespace Quorvane.Chat;

/// <summary>
/// The ordered table of chat-language names and their keyword flags, kept in "languageFilter" so that what a server
/// reply changes survives a restart. The announcement reply writes it from the network thread, so every read and
/// write of the table, and the whole of a save, holds <see cref="SyncRoot"/>.
/// </summary>
public sealed class ChatLanguageSet
{
    public const string FileName = "languageFilter";
    public const string TempFileName = "languageFilterTemp";
    public const string OtherName = "Other";
    public const string UnknownName = "???";

    /// <summary>The built-in rows in display order. Row 6 starts with the Latin P: the file and the servers address it so.</summary>
    public static readonly IReadOnlyList<(string Name, uint Value)> BuiltIn =
    [
        ("English", 256),
        ("Español (Latinoamérica)", 2),
        ("Português (Brasil)", 2048),
        ("Português", 16),
        ("한국어", 4),
        ("Pусский", 8),
        ("Nederlands", 4096),
        ("Bisaya", 64),
        ("Français", 8192),
        ("Deutsch", 16384),
        ("Italiano", 32768),
        ("日本語", 512),
        ("Español", 1024),
        ("Al Arabiya", 32),
        ("Polskie", 128),
        ("简体中文", 65536),
        ("繁體中文", 131072),
        ("Gaeilge", 262144),
        (OtherName, 1),
    ];

    private static readonly WorldLocal<ChatLanguageSet> Instances = new(static world => new ChatLanguageSet(world.Platform.DataFolder));

    private readonly List<string> _order = [];
    private readonly Dictionary<string, uint> _values = new(StringComparer.Ordinal);
    private readonly string _folder;

    public ChatLanguageSet(string folder)
    {
        _folder = folder;
        foreach (var (name, value) in BuiltIn)
        {
            Put(name, value);
        }
    }

    public static ChatLanguageSet Instance => Instances.Value;

    /// <summary>Held for every read and write of the table.</summary>
    public Lock SyncRoot { get; } = new();

    /// <summary>How many times the table was loaded in this world.</summary>
    public int LoadCount { get; private set; }

    public int Count
    {
        get
        {
            lock (SyncRoot)
            {
                return _order.Count;
            }
        }
    }

    /// <summary>
    /// The flags of a name. Setting a new name adds it at the end; an existing name keeps its place. A name holding a
    /// comma or a control character would write a line that loading splits wrongly, so it is refused with a log line.
    /// </summary>
    public uint this[string name]
    {
        get
        {
            lock (SyncRoot)
            {
                return _values[name];
            }
        }

        set
        {
            if (!IsStorableName(name))
            {
                Log.Warning("ChatLanguageSet: refused the language name '" + Printable(name) + "', which a file line cannot hold");
                return;
            }

            lock (SyncRoot)
            {
                Put(name, value);
            }
        }
    }

    /// <summary>A copy of the rows in display order.</summary>
    public List<KeyValuePair<string, uint>> Snapshot()
    {
        lock (SyncRoot)
        {
            var rows = new List<KeyValuePair<string, uint>>(_order.Count);
            foreach (var name in _order)
            {
                rows.Add(new KeyValuePair<string, uint>(name, _values[name]));
            }

            return rows;
        }
    }

    public bool TryGetValue(string name, out uint value)
    {
        lock (SyncRoot)
        {
            return _values.TryGetValue(name, out value);
        }
    }

    /// <summary>The first name whose flags are exactly <paramref name="flag"/>; "???" when none is.</summary>
    public string GetString(uint flag)
    {
        lock (SyncRoot)
        {
            foreach (var name in _order)
            {
                if (_values[name] == flag)
                {
                    return name;
                }
            }
        }

        return UnknownName;
    }

    /// <summary>Reads the file over the table; without one the table stays. A bad line costs only that line.</summary>
    public void Load()
    {
        LoadCount++;
        var path = Path.Combine(_folder, FileName);
        try
        {
            if (!File.Exists(path))
            {
                return;
            }

            foreach (var line in File.ReadLines(path, Encoding.UTF8))
            {
                var parts = line.Split(',');
                if (parts.Length < 2 || !uint.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var value))
                {
                    continue;
                }

                lock (SyncRoot)
                {
                    Put(parts[0], value);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // What was read stays; the next save writes the table whole.
        }
    }

    /// <summary>
    /// Writes the table to the temporary file and moves it over the old one in one step, so a crash leaves either
    /// the old file or the new one, never neither.
    /// </summary>
    public void Save()
    {
        var temp = Path.Combine(_folder, TempFileName);
        lock (SyncRoot)
        {
            try
            {
                var text = new StringBuilder();
                foreach (var name in _order)
                {
                    text.Append(name).Append(',').Append(_values[name].ToString(CultureInfo.InvariantCulture)).Append('\n');
                }

                Directory.CreateDirectory(_folder);
                File.WriteAllText(temp, text.ToString(), new UTF8Encoding(false));
                File.Move(temp, Path.Combine(_folder, FileName), overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The table in memory stays usable and the next save writes it whole.
            }
        }
    }

    private static bool IsStorableName(string name)
    {
        foreach (var c in name)
        {
            if (c == ',' || char.IsControl(c))
            {
                return false;
            }
        }

        return true;
    }

    private static string Printable(string name)
    {
        var builder = new StringBuilder(name.Length);
        foreach (var c in name)
        {
            builder.Append(char.IsControl(c) ? '?' : c);
        }

        return builder.ToString();
    }

    private void Put(string name, uint value)
    {
        if (!_values.ContainsKey(name))
        {
            _order.Add(name);
        }

        _values[name] = value;
    }
}
