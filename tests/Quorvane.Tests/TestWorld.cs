using Engine.Core;
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Core.Localisation;
using Quorvane.Tests.Core.Localisation;

namespace Quorvane.Tests;

/// <summary>
/// A world of its own for one test, current until disposed, with a fresh data folder and the log lines written
/// while it was current. Log sinks are process-wide, so lines from tests running beside it are filtered out.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    private readonly World.Scope _scope;
    private readonly WorldLogLines _log;

    public TestWorld(string systemLanguage = "English")
    {
        World = new World("test", PlatformInfo.Temporary(systemLanguage));
        _scope = World.MakeCurrent();
        _log = new WorldLogLines(World);
    }

    public World World { get; }

    public string DataFolder => World.Platform.DataFolder;

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _log.Lines;

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public string PathOf(string fileName) => Path.Combine(DataFolder, fileName);

    /// <summary>Installs a translation controller whose English holds only <paramref name="englishData"/>.</summary>
    public TranslationController UseLanguages(string englishData, params (SupportedLangs Id, string Data)[] others)
    {
        var english = new TranslatedImageSet("English", "English", SupportedLangs.English, englishData);
        var sets = new List<TranslatedImageSet> { english };
        foreach (var (id, data) in others)
        {
            while (sets.Count < (int)id)
            {
                var filler = (SupportedLangs)sets.Count;
                sets.Add(new TranslatedImageSet(filler.ToString(), filler.ToString(), filler, string.Empty));
            }

            sets.Add(new TranslatedImageSet(id.ToString(), id.ToString(), id, data));
        }

        return LanguageFixture.Install(sets, english);
    }

    /// <summary>Installs the shipped language files.</summary>
    public TranslationController UseShippedLanguages()
    {
        var sets = TranslationController.LoadLanguages(TranslationController.DefaultLanguageFolder);
        return LanguageFixture.Install(sets, sets[0]);
    }

    public void ClearLog() => _log.Clear();

    public void Dispose()
    {
        _log.Dispose();
        _scope.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
