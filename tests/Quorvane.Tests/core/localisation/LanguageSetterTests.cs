/*
 * Drives the language menu through simulated clicks on a headless host. The constructor installs
 * the controller and adds the camera and the opener text; OpenMenu then builds a LanguageSetter
 * and runs a frame so that its rows exist. Tests read the rows, click them in world coordinates
 * and check the controller, the saved language and the texts.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;

namespace Quorvane.Tests.Core.Localisation;

public sealed class LanguageSetterTests : IDisposable
{
    private readonly HeadlessHost _host = new("language-menu");
    private readonly World.Scope _scope;
    private readonly TranslationController _controller;
    private readonly TextRenderer _opener;

    public LanguageSetterTests()
    {
        _scope = _host.Enter();
        // Saved before the controller is installed, so that the controller starts in Russian and
        // not in the first language.
        SaveManager.LastLanguage = (uint)SupportedLangs.Russian;
        _controller = LanguageFixture.Install();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 4f;
        camera.Transform.Position = new Vector3(0f, -2f, -10f);
        _opener = new GameObject("LanguageButton").AddComponent<TextRenderer>();
    }

    public void Dispose()
    {
        _scope.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void ItMakesARowPerLanguageDownFromTheStartWithTheCurrentOneGreen()
    {
        var menu = OpenMenu();

        var rows = menu.AllButtons!;
        Assert.Equal(14, rows.Length);
        Assert.Equal(5.9f, menu.ScrollUpperBound, 5);
        for (var i = 0; i < rows.Length; i++)
        {
            Assert.Same(_controller.Languages[i], rows[i].Language);
            Assert.Equal(LanguageFixture.NameOf((SupportedLangs)i), rows[i].Title!.Text);
            // Rows are 0.5 apart going down: row 0 at Y 0.5, row 1 at 0, row 13 at -6.
            Assert.Equal(new Vector3(0f, 0.5f - (0.5f * i), -0.5f), rows[i].Transform.LocalPosition);
            Assert.Equal(i == (int)SupportedLangs.Russian ? Color.Green : Color.White, rows[i].Title!.Color);
        }

        Assert.Equal("Russian name", _opener.Text);
    }

    [Fact]
    public void PressingARowSwitchesTheLanguageMarksItAloneAndCloses()
    {
        // An ordinary translated text in the same world shows that the switch reaches more than
        // the menu.
        var label = LanguageFixture.Binder<TextTranslator>("label", t => t.TargetText = StringNames.BackButton);
        var menu = OpenMenu();
        var french = menu.AllButtons![(int)SupportedLangs.French];

        Click(french);

        Assert.Equal(SupportedLangs.French, _controller.CurrentLanguage.LanguageID);
        Assert.Equal((uint)SupportedLangs.French, SaveManager.LastLanguage);
        Assert.Equal("Back French", label.GetComponent<TextRenderer>()!.Text);
        Assert.Equal("French name", _opener.Text);
        Assert.Same(french, Assert.Single(menu.AllButtons, b => b.Title!.Color == Color.Green));
        Assert.False(menu.GameObject.ActiveSelf);
    }

    [Fact]
    public void ReopeningReusesTheRows()
    {
        var menu = OpenMenu();
        var rows = menu.AllButtons;
        Click(rows![2]);

        menu.Open();
        _host.RunFrames(1);

        Assert.Same(rows, menu.AllButtons);
        // A second set of rows would bring this to 28 children.
        Assert.Equal(14, menu.Transform.ChildCount);
        Click(rows[3]);
        Assert.Equal(SupportedLangs.Portuguese, _controller.CurrentLanguage.LanguageID);
    }

    /// <summary>
    /// Row 1 sits at (0, 0) and the click area spans X -1.2 to 1.2 and Y -1 to 1. An offset of 0.25
    /// upwards is inside the area but misses the row; X 1.3 and -1.6 lie outside the area. A press
    /// that counts gives Latam, language 1; otherwise Russian stays.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, -0.2f, true)]
    [InlineData(0f, 0.25f, false)]
    [InlineData(1.1f, 0f, true)]
    [InlineData(1.3f, 0f, false)]
    [InlineData(-1.6f, 0f, false)]
    public void OnlyPressesOnARowAndInsideTheClickAreaCount(float dx, float dy, bool switched)
    {
        var menu = OpenMenu(m => m.ClickArea = new Rect(-1.2f, -1f, 2.4f, 2f));
        var row = menu.AllButtons![1];

        _host.ClickAtWorld(Position(row) + new Vector2(dx, dy));
        _host.RunFrames(2);

        Assert.Equal(switched ? SupportedLangs.Latam : SupportedLangs.Russian, _controller.CurrentLanguage.LanguageID);
    }

    [Fact]
    public void RowsComeFromTheBlueprintWhenOneIsGiven()
    {
        var blueprint = new Template("LangRow", () =>
        {
            var row = new GameObject("Row");
            var title = row.AddComponent<TextRenderer>();
            // Title has to be wired here, since the menu shows the language name and its colour
            // through it.
            row.AddComponent<LanguageButton>().Title = title;
            return row;
        });

        var menu = OpenMenu(m => m.ButtonBlueprint = blueprint);

        Assert.All(menu.AllButtons!, b => Assert.Equal("Row", b.GameObject.Name));
    }

    /// <summary>
    /// Drops Z, as clicks are given in two dimensions.
    /// </summary>
    private static Vector2 Position(Component component) =>
        new(component.Transform.Position.X, component.Transform.Position.Y);

    private LanguageSetter OpenMenu(Action<LanguageSetter>? setUp = null)
    {
        var menuObject = new GameObject("LanguageMenu");
        using (_host.World.BeginBuild())
        {
            var setter = menuObject.AddComponent<LanguageSetter>();
            setter.ParentLangButton = _opener;
            // Runs before the build scope ends, so a click area or blueprint is in place when the
            // menu starts.
            setUp?.Invoke(setter);
        }

        _host.RunFrames(1);
        return menuObject.GetComponent<LanguageSetter>()!;
    }

    private void Click(LanguageButton row)
    {
        _host.ClickAtWorld(Position(row));
        // Two frames let the press be handled before the caller looks at the result.
        _host.RunFrames(2);
    }
}
