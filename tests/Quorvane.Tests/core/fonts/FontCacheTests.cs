/*
 * Checks FontCache and the character filter against a tiny font holding only A and B. The cache
 * tests cover fonts kept by name, corrections taken from ExtraData, one instance per world, and
 * which component becomes Instance when several exist. Everything runs inside a current world,
 * since Instance is looked up there; tests about enabling and destroying components use a
 * HeadlessHost and step it so that those changes take effect.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Core.Fonts;
using Glyph = Quorvane.Tests.Core.Fonts.FontFileBuilder.Glyph;

namespace Quorvane.Tests.Core.Fonts;

public sealed class FontCacheTests
{
    private static readonly byte[] FontBytes = new FontFileBuilder()
        .Characters(new Glyph('A', 0, 0, 1, 1, 0, 0, 1, 15), new Glyph('B', 0, 0, 1, 1, 0, 0, 1, 15))
        .Kernings(('A', 'B', -2))
        .Build();

    [Fact]
    public void LoadsOnceAndAppliesTheCorrectionsNamedForTheFontIgnoringCase()
    {
        using var scope = new World("fonts", PlatformInfo.Temporary()).MakeCurrent();
        var cache = FontCache.Instance;
        var other = new FontExtensionData { FontName = "Other" };
        other.Kernings.Add(new KerningPair('A', 'B', 50));
        var mine = new FontExtensionData { FontName = "GAMEFONT" };
        mine.Kernings.Add(new KerningPair('A', 'B', 1));
        var later = new FontExtensionData { FontName = "gamefont" };
        later.Kernings.Add(new KerningPair('A', 'B', 9));
        cache.ExtraData.AddRange([other, mine, later]);
        var asset = new FontAsset("GameFont", FontBytes);

        // The first entry whose name matches, ignoring case, is the one applied: the font's -2
        // plus 1 gives -1. Applying "later" as well would give 8, and "other" belongs to another
        // font.
        var first = cache.LoadFont(asset);
        // Empty bytes would be refused as a font, so getting the same object back shows the cached
        // copy is returned without parsing.
        var second = cache.LoadFont(asset with { Bytes = [] });

        Assert.Same(first, second);
        Assert.Equal(-1f, first.GetKerning('A', 'B'));
        Assert.Equal(-2f, FontCache.LoadFontUncached(asset, null).GetKerning('A', 'B'));
    }

    [Fact]
    public void EachWorldHasItsOwnCache()
    {
        var one = new World("one", PlatformInfo.Temporary());
        var two = new World("two", PlatformInfo.Temporary());
        FontCache first;
        using (one.MakeCurrent())
        {
            first = FontCache.Instance;
        }

        using (two.MakeCurrent())
        {
            Assert.NotSame(first, FontCache.Instance);
        }
    }

    [Fact]
    public void FirstCacheEnabledBecomesTheInstanceAndSurvivesSceneLoads()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost("fonts");
        using var scope = host.Enter();
        host.World.Scenes.Register("Menu", () => new GameObject("scene cache").AddComponent<FontCache>());
        host.World.Scenes.Register("Game", () => { });
        host.World.Scenes.LoadScene("Menu");
        host.Step();
        var first = FontCache.Instance;
        first.LoadFont(new FontAsset("GameFont", FontBytes));

        host.World.Scenes.LoadScene("Game");
        host.Step();
        // The second visit to Menu makes another FontCache, which must give way to the one kept
        // from the first visit.
        host.World.Scenes.LoadScene("Menu");
        host.Step();

        Assert.True(EngineObject.Exists(first));
        Assert.Same(first, FontCache.Instance);
        Assert.Same(first, Assert.Single(host.World.FindObjectsOfType<FontCache>()));
        // Two bounds from an asset without bytes show that the surviving cache still holds the
        // font loaded earlier.
        Assert.Equal(2, first.LoadFont(new FontAsset("GameFont", [])).Bounds.Count);
    }

    [Fact]
    public void TheFirstCacheToBeEnabledWinsAndALaterOneRemovesItsObject()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost("fonts");
        using var scope = host.Enter();
        FontCache waiting;
        FontCache enabled;
        // Inside the build scope, waiting can be switched off before it is ever enabled, so the
        // cache added second is the first one enabled and becomes Instance.
        using (host.World.BeginBuild())
        {
            waiting = new GameObject("waiting").AddComponent<FontCache>();
            waiting.Enabled = false;
            enabled = new GameObject("enabled").AddComponent<FontCache>();
        }

        Assert.True(FontCache.InstanceExists);
        Assert.Same(enabled, FontCache.Instance);

        waiting.Enabled = true;
        host.Step();

        Assert.True(waiting.GameObject == null);
        Assert.Same(enabled, FontCache.Instance);

        // Once the holder is destroyed and a step has passed, the place is free for the next cache
        // enabled.
        EngineObject.Destroy(enabled.GameObject);
        host.Step();
        var next = new GameObject("next").AddComponent<FontCache>();
        Assert.Same(next, FontCache.Instance);
    }

    [Theory]
    [InlineData("AB", "AB")]
    [InlineData("AZB", "A\u25A1B")]
    [InlineData("A\tZ", "A\t\u25A1")]
    [InlineData(" \r\n\u0001A", " \r\n\u0001A")]
    [InlineData("\u00e9!", "\u25A1\u25A1")]
    [InlineData("", "")]
    public void CharactersTheFontLacksBecomeTheWhiteSquare(string text, string expected)
    {
        using var scope = new World("filter", PlatformInfo.Temporary()).MakeCurrent();
        var font = FontLoader.FromBinary(FontBytes);

        Assert.Equal(expected, UnicodeSupport.FilterUnsupportedCharacters(text, font));
    }
}
