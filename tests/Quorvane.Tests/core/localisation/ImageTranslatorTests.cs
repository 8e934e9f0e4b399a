/*
 * Checks that ImageTranslator shows the picture for its TargetImage in the current language, then
 * in the fallback, and otherwise leaves the renderer's sprite alone. Most of the work goes through
 * LanguageFixture: a controller is installed, Bind makes a translator, and switching the language
 * triggers the update.
 */
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Testing;

namespace Quorvane.Tests.Core.Localisation;

public sealed class ImageTranslatorTests : IDisposable
{
    private static readonly ProceduralSprite Original = LanguageFixture.Picture("original");

    private readonly SeededWorld _world = new(1, "image-binders");

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(SupportedLangs.French, "kill French")]
    [InlineData(SupportedLangs.German, "kill English")]
    public void APictureComesFromTheCurrentLanguageElseTheFallback(SupportedLangs language, string expected)
    {
        // Only English and French get a picture, so German has to fall back to the first set,
        // English.
        var controller = LanguageFixture.Install(id => id is SupportedLangs.English or SupportedLangs.French
            ? [new ImageData(ImageNames.KillButton, LanguageFixture.Picture("kill " + id))]
            : null);
        var binder = Bind(ImageNames.KillButton);

        controller.SetLanguage(controller.Languages[(int)language]);

        Assert.Equal(expected, binder.GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }

    [Fact]
    public void WithoutAPictureInEitherLanguageThePictureStays()
    {
        var controller = LanguageFixture.Install(id => [new ImageData(ImageNames.KillButton, LanguageFixture.Picture("kill"))]);
        var binder = Bind(ImageNames.ReportButton);

        // Neither set holds ReportButton, so the switch must leave the very same sprite object in
        // place.
        controller.SetLanguage(controller.Languages[3]);

        Assert.Same(Original, binder.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void TheFirstPictureOfAnIdInASetIsKept()
    {
        // Each set holds the same two pictures, so the result does not depend on which language is
        // current.
        var controller = LanguageFixture.Install(id =>
        [
            new ImageData(ImageNames.UseButton, LanguageFixture.Picture("first")),
            new ImageData(ImageNames.UseButton, LanguageFixture.Picture("second")),
        ]);

        Assert.Equal("first", controller.GetImage(ImageNames.UseButton)!.Name);
    }

    /// <summary>
    /// Passing text: false gives the object a SpriteRenderer, which the set-up needs before it can
    /// assign Original.
    /// </summary>
    private static ImageTranslator Bind(ImageNames id) => LanguageFixture.Binder<ImageTranslator>("picture", t =>
    {
        t.GetComponent<SpriteRenderer>()!.Sprite = Original;
        t.TargetImage = id;
    }, text: false);
}
