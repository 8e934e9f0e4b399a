/*
 * Tests the platform icon beside a player name: which sprite a platform id selects, that the icon
 * stays hidden, and where it is placed. The constructor builds a label with a text renderer and,
 * as its child, the icon with one named sprite per slot. xUnit makes a new instance for each case,
 * so changes to visibility, scale or position do not leak between tests.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;
using Quorvane.Core.Platform;

namespace Quorvane.Tests.Core.Platform;

public sealed class PlatformIdentifierIconTests : IDisposable
{
    private readonly HeadlessHost _host = new("platform icon");
    private readonly World.Scope _scope;
    private readonly PlatformIdentifierIcon _icon;
    private readonly TextRenderer _name;

    public PlatformIdentifierIconTests()
    {
        _scope = _host.Enter();
        // The sprites are assigned after AddComponent, so the build scope keeps the icon from
        // starting before its slots are filled.
        using (_host.World.BeginBuild())
        {
            var label = new GameObject("Name");
            _name = label.AddComponent<TextRenderer>();
            _name.Text = "Crewmate";
            var icon = new GameObject("Platform");
            icon.Transform.SetParent(label.Transform, worldPositionStays: false);
            // The width of 0.3 matters: the position test below relies on it.
            icon.AddComponent<SpriteRenderer>().Sprite = new ProceduralSprite("pc", new Vector2(0.3f, 0.3f), []);
            _icon = icon.AddComponent<PlatformIdentifierIcon>();
            _icon.GenericConsole = Sprite("console");
            _icon.Mobile = Sprite("mobile");
            _icon.Pc = Sprite("pc");
            _icon.NSwitch = Sprite("switch");
            _icon.Ps4Sprite = Sprite("ps4");
            _icon.Xbox = Sprite("xbox");
        }
    }

    public void Dispose()
    {
        // The scope is left before the host that owns its world is disposed, the reverse of the
        // order in which they were made.
        _scope.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(25)]
    public void TheIconStaysHiddenWhateverThePlatform(int platform)
    {
        Assert.False(_icon.Sr!.Visible);
        // Forced on so that the next check proves SetIcon hides the icon, and does not merely find
        // it hidden already.
        _icon.Sr.Visible = true;
        _icon.SetIcon(platform);
        Assert.False(_icon.Sr.Visible);
        // Nothing here assigns Tr; the icon has to find the text renderer on its parent by itself.
        Assert.Same(_name, _icon.Tr);
    }

    /// <summary>
    /// Selection has two steps. Ids 25, 27 and 32 first pick their own console sprite, then
    /// ValidateIcon swaps it for the generic one, while mobile and PC sprites pass through
    /// unchanged. The id -1 gets the PC sprite.
    /// </summary>
    [Theory]
    [InlineData(8, "mobile", "mobile")]
    [InlineData(11, "mobile", "mobile")]
    [InlineData(25, "ps4", "console")]
    [InlineData(27, "xbox", "console")]
    [InlineData(32, "switch", "console")]
    [InlineData(2, "pc", "pc")]
    [InlineData(-1, "pc", "pc")]
    public void EachPlatformHasItsSpriteAndConsolesShowTheGenericOne(int platform, string chosen, string shown)
    {
        var sprite = _icon.GetPrevalidationIcon(platform);
        Assert.Equal(chosen, sprite!.Name);
        Assert.Equal(shown, _icon.ValidateIcon(sprite)!.Name);
    }

    [Fact]
    public void UpdatePositionPutsTheIconLeftOfTheName()
    {
        _icon.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        _icon.Transform.LocalPosition = new Vector3(5f, 0.1f, -0.5f);
        _icon.UpdatePosition();
        // The icon goes left by the text width plus its own scaled width, 0.3 * 2 = 0.6. Only x is
        // replaced: the 5 is lost, while y and z keep their values.
        Assert.Equal(new Vector3(-_name.Measure().Width - 0.6f, 0.1f, -0.5f), _icon.Transform.LocalPosition);
    }

    private static ProceduralSprite Sprite(string name) => new(name, Vector2.One, []);
}
