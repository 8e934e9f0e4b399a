/*
 * Checks the pooled player figure in three states: living and flipped, dead and flipped, and
 * dressed from the saved settings. The constructor creates the figure in a fresh headless world,
 * and each test calls one of its setters and reads the parts straight away. Sides are judged by
 * the sign of a part's local X, so hat and pet must change places when the figure turns.
 */
using System.Numerics;
using Engine.Hosting;
using Quorvane.Core.Storage;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Quorvane.Ui.Art;

namespace Quorvane.Tests.Ui.Art;

public sealed class PoolablePlayerTests : IDisposable
{
    private readonly HeadlessHost _host = new("figure");
    private readonly Engine.Core.World.Scope _scope;
    private readonly PoolablePlayer _figure;

    public PoolablePlayerTests()
    {
        _scope = _host.Enter();
        _figure = PoolablePlayer.Create(_host.World);
    }

    public void Dispose()
    {
        _scope.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FlippingMirrorsBodyHatAndPetAndSwapsTheirSides(bool flipped)
    {
        // Hat and pet stand on opposite sides: flipped puts the hat at positive X and the pet at
        // negative X, and unflipped must fail both comparisons.
        _figure.SetFlipX(flipped);

        Assert.Equal(flipped, _figure.Body!.FlipX);
        Assert.Equal(flipped, _figure.HatSlot!.FrontLayer!.FlipX);
        Assert.Equal(flipped, _figure.PetSlot!.FlipX);
        Assert.Equal(flipped, _figure.HatSlot.Transform.LocalPosition.X > 0f);
        Assert.Equal(flipped, _figure.PetSlot.Transform.LocalPosition.X < 0f);
    }

    [Fact]
    public void DeadFigureCarriesItsHatBesideTheRemains()
    {
        // The dead pose runs the other way from the living one: flipped puts the hat at X -0.2,
        // unflipped at 0.2.
        _figure.SetDeadFlipX(true);
        Assert.Equal(new Vector2(-0.2f, 0.75f), new Vector2(_figure.HatSlot!.Transform.LocalPosition.X, _figure.HatSlot.Transform.LocalPosition.Y));
        _figure.SetDeadFlipX(false);
        Assert.Equal(0.2f, _figure.HatSlot.Transform.LocalPosition.X);
    }

    [Fact]
    public void SavedLookIsShown()
    {
        // Four different ids are used, so a value read from the wrong setting would show up.
        SaveManager.BodyColor = 5;
        SaveManager.LastHat = 2;
        SaveManager.LastSkin = 1;
        SaveManager.LastPet = 3;
        // Turned before the look is loaded, because the skin is then expected to start on its
        // left-facing idle clip.
        _figure.SetFlipX(true);

        _figure.UpdateFromSaveManager();

        Assert.Equal(Palette.PlayerColors[5], _figure.Body!.Properties.GetColor(PlayerSprites.BodyColorProperty));
        Assert.Same(HatManager.Instance.GetHatById(2), _figure.HatSlot!.Hat);
        Assert.Same(HatManager.Instance.GetSkinById(1), _figure.Skin!.Skin);
        Assert.Same(HatManager.Instance.GetSkinById(1).IdleLeftAnim, _figure.Skin.Animator!.CurrentClip);
        Assert.True(PlayerSprites.IsFrom(_host.World, _figure.PetSlot!.Sprite, HatManager.Instance.GetPetById(3).IdleClip.Frames[0]));
        Assert.Equal(Palette.PlayerColors[5], _figure.PetSlot.Properties.GetColor(PlayerSprites.BodyColorProperty));
    }
}
