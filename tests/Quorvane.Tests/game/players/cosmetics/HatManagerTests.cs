/*
 * Checks the catalogue of hats, skins and pets: that the built-in content is complete, that
 * lookups work in both directions, and that sorting is stable. The constructor enters the host's
 * world and keeps the scope open for the whole test, so the catalogue and the objects made in a
 * test belong to one world. Tests that need special records replace the catalogue's lists through
 * Fill.
 */
using Engine.Drawing;
using Engine.Hosting;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Engine.Drawing.Animation;

namespace Quorvane.Tests.Game.Players.Cosmetics;

public sealed class HatManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new("catalogue");
    private readonly Engine.Core.World.Scope _scope;
    private readonly HatManager _catalogue;

    public HatManagerTests()
    {
        _scope = _host.Enter();
        _catalogue = HatManager.Instance;
    }

    public void Dispose()
    {
        // The scope is left before the host that owns its world is disposed.
        _scope.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void DrawnContentCoversEveryLayerRuleAndEveryClip()
    {
        var hats = _catalogue.AllHats;
        // Entry 0 stands for wearing nothing and has no picture, which is why the check for
        // complete pictures skips it.
        Assert.Null(hats[0].MainImage);
        Assert.Contains(hats, h => h.BackImage != null);
        Assert.Contains(hats, h => h.InFront);
        Assert.Contains(hats, h => h.NoBounce);
        // Looks for a hat drawn on the back layer alone that also has its own left picture, a case
        // the front and back rules would not otherwise meet.
        Assert.Contains(hats, h => h.LeftMainImage != null && !h.InFront && h.BackImage == null);
        Assert.All(hats.Skip(1), h => Assert.True(h.MainImage != null && h.ClimbImage != null && h.FloorImage != null, h.Name));

        var skins = _catalogue.AllSkins;
        Assert.Null(skins[0].IdleAnim);
        // Left clips are optional, so one skin with them is enough; the clips listed below are
        // required of each skin after the first.
        Assert.Contains(skins, s => s.RunLeftAnim != null && s.IdleLeftAnim != null && s.SpawnLeftAnim != null);
        Assert.All(skins.Skip(1), s =>
        {
            SpriteAnimationClip?[] clips = [s.IdleAnim, s.RunAnim, s.EnterVentAnim, s.ExitVentAnim, s.ClimbAnim, s.ClimbDownAnim, s.SpawnAnim,
                s.KillStabImpostor, s.KillStabVictim, s.KillTongueImpostor, s.KillTongueVictim, s.KillShootImpostor, s.KillShootVictim,
                s.KillNeckImpostor, s.KillNeckVictim, s.KillRHMVictim];
            Assert.All(clips, c => Assert.NotNull(c));
            Assert.NotNull(s.EjectFrame);
            Assert.NotNull(s.IdleFrame);
        });

        Assert.True(_catalogue.AllPets.Count > 1);
        // Unlike hats and skins, pet 0 is not skipped: it needs its clips too, because unknown pet
        // ids fall back to it.
        Assert.All(_catalogue.AllPets, p => Assert.True(p.IdleClip != null && p.WalkClip != null && p.SadClip != null && p.ScaredClip != null));
    }

    [Fact]
    public void LookupsFallBackInsteadOfIndexingOutOfRange()
    {
        var hatCount = (uint)_catalogue.AllHats.Count;
        // The count is one past the last index, the smallest id that is out of range.
        Assert.Same(_catalogue.NoneHat, _catalogue.GetHatById(hatCount));
        Assert.Same(_catalogue.NoneHat, _catalogue.GetHatById(HatManager.NoId));
        Assert.Equal(HatManager.NoId, _catalogue.GetIdFromHat(_catalogue.NoneHat));
        Assert.Same(_catalogue.AllSkins[0], _catalogue.GetSkinById(HatManager.NoId));
        Assert.Same(_catalogue.AllPets[0], _catalogue.GetPetById(HatManager.NoId));
        Assert.Equal(2u, _catalogue.GetIdFromHat(_catalogue.AllHats[2]));
        Assert.Equal(1u, _catalogue.GetIdFromSkin(_catalogue.GetSkinById(1)));
        Assert.Equal(HatManager.NoId, _catalogue.GetIdFromSkin(new SkinData { Name = "Stranger" }));
    }

    [Fact]
    public void PetIdComesFromTheIdleClipAndNamesTheFirstRecordSharingIt()
    {
        var shared = new SpriteAnimationClip("Shared", [new ProceduralSprite("f", new(0.1f, 0.1f), [])], 1f, true);
        PetData Pet(string name, SpriteAnimationClip idle) => new() { Name = name, IdleClip = idle, WalkClip = idle, SadClip = idle, ScaredClip = idle };
        // These five clips share the same frames and differ only as clip objects and by name, so
        // equal frames must not be enough for a match.
        var pets = Enumerable.Range(0, 5).Select(i => Pet("p" + i, new SpriteAnimationClip("c" + i, shared.Frames, 1f, true))).ToList();
        pets.Add(Pet("fifth", shared));
        pets.Add(Pet("sixth", shared));
        _catalogue.Fill(_catalogue.AllHats.ToList(), _catalogue.AllSkins.ToList(), pets);

        var made = PetBehaviour.Create(_host.World, pets[6]);
        // Pet 6 was made, but pet 5 has the same idle clip and comes first, so the answer is 5.
        Assert.Equal(5u, _catalogue.GetIdFromPet(made));
        Assert.Equal(3u, _catalogue.GetIdFromPet(PetBehaviour.Create(_host.World, pets[3])));
    }

    [Fact]
    public void SortsByOrderThenNameAndKeepListOrderForEqualKeys()
    {
        HatBehaviour Hat(string name, int order) => new() { Name = name, Order = order };
        var low = Hat("a", 1);
        var firstB = Hat("b", 5);
        var secondB = Hat("b", 5);
        var aAtFive = Hat("a", 5);
        var top = Hat("z", 9);
        _catalogue.Fill([low, firstB, secondB, aAtFive, top], _catalogue.AllSkins.ToList(), _catalogue.AllPets.ToList());

        // Higher order comes first, then names ascending: 9, then "a" before "b" at 5, then 1. The
        // two "b" hats tie on both keys and keep their list order.
        Assert.Equal([top, aAtFive, firstB, secondB, low], _catalogue.GetSortedHats());
        // Each call returns a new list, so a caller that reorders its own does not disturb
        // another's.
        Assert.NotSame(_catalogue.GetAllPets(), _catalogue.GetAllPets());
        Assert.Equal(_catalogue.AllPets, _catalogue.GetAllPets());
    }

    [Fact]
    public void SetSkinShowsTheSkinsStillPicture()
    {
        var renderer = new Engine.Core.GameObject("Chip").AddComponent<SpriteRenderer>();
        _catalogue.SetSkin(renderer, 1);
        Assert.True(PlayerSprites.IsFrom(_host.World, renderer.Sprite, _catalogue.GetSkinById(1).IdleFrame));
    }
}
