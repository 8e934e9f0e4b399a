/*
 * Checks how a player's hat, skin and pet are drawn and moved, using one real player with id 0 and
 * colour 3 in a headless world. Tests change a cosmetic inside the world's scope through the In
 * helpers, step frames where an update has to pick the change up, then read layers, clips or
 * positions. Hat tests compare picture names through Layers, and pet tests start from PetAt, which
 * sets the pet at a known distance from its owner.
 */
using System.Numerics;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;

namespace Quorvane.Tests.Game.Players.Cosmetics;

public sealed class CosmeticRendererTests : IDisposable
{
    private readonly PlayerWorld _world = new();
    private readonly PlayerControl _player;

    public CosmeticRendererTests()
    {
        _player = _world.AddPlayer(0, "Ann", 3);
        _world.Step();
    }

    private HatParent Hat => _player.HatRenderer!;

    private HatManager Catalogue => In(() => HatManager.Instance);

    public void Dispose() => _world.Dispose();

    // Hat name, then what each layer shows facing right and facing left ("-" for off).
    [Theory]
    [InlineData("Cap", "-", "Cap", "-", "Cap Left")]
    [InlineData("Crown", "Crown", "-", "Crown", "-")]
    [InlineData("TopHat", "TopHat", "TopHat Back", "TopHat Left", "TopHat Left Back")]
    [InlineData("Antenna", "-", "Antenna", "-", "Antenna")]
    [InlineData("Flower", "Flower", "-", "Flower Left", "-")]
    public void LayersFollowTheHatsRulesAndItsFacing(string hatName, string frontRight, string backRight, string frontLeft, string backLeft)
    {
        SetHat(hatName);
        Assert.Equal((frontRight, backRight), Layers());
        Assert.False(Hat.FrontLayer!.FlipX);

        // Only the body is turned here; the step gives the hat a frame to follow it.
        _player.MyRend!.FlipX = true;
        _world.Step();
        Assert.Equal((frontLeft, backLeft), Layers());
        // Both layers mirror with the body even when a picture made for the left is shown, such as
        // "Cap Left".
        Assert.True(Hat.FrontLayer.FlipX && Hat.BackLayer!.FlipX);
    }

    /// <summary>
    /// Node 1 is the still one, used by Crown and Antenna; Cap and TopHat bounce along with node 0.
    /// </summary>
    [Theory]
    [InlineData("Crown", 1)]
    [InlineData("Antenna", 1)]
    [InlineData("Cap", 0)]
    [InlineData("TopHat", 0)]
    public void NoBounceHatsSitOnTheStillNode(string hatName, int node) =>
        Assert.Equal(node, In(() => { SetHat(hatName); return Hat.NodeFollower!.NodeId; }));

    [Fact]
    public void ClimbPictureIsKeptWhenTheBodyTurns()
    {
        SetHat("TopHat");
        // Climbing suspends the facing rule: after the turn the climb picture stays in front,
        // unmirrored, with the back layer off.
        In(() => Hat.SetClimbAnim());
        _player.MyRend!.FlipX = true;
        _world.Step();

        Assert.Equal(("TopHat Climb", "-"), Layers());
        Assert.False(Hat.FrontLayer!.FlipX);

        // Going back to idle puts the facing rule in force again, so the turn made during the
        // climb shows on the next frame.
        In(() => Hat.SetIdleAnim());
        _world.Step();
        Assert.Equal(("TopHat Left", "TopHat Left Back"), Layers());
    }

    [Fact]
    public void HatLayersTakeThePlayersColoursAndMaterial()
    {
        SetHat("Antenna");
        var back = Hat.BackLayer!;
        // The player's colour arrives by two routes, as a renderer property and in the sprite's
        // own shapes, and both must hold colour 3.
        Assert.Equal(Palette.PlayerColors[3], back.Properties.GetColor(PlayerSprites.BodyColorProperty));
        Assert.Contains(back.Sprite!.Shapes, s => s.Color == Palette.PlayerColors[3]);
        Assert.Equal("AntennaShader", Hat.Material!.Name);
        // Changing from a hat with its own material to one without must bring the ordinary hat
        // shader back.
        SetHat("Cap");
        Assert.Equal("HatShader", Hat.Material!.Name);
        In(() => Hat.SetMaskLayer(5));
        Assert.Equal(5, Hat.FrontLayer!.Properties.GetInt(HatParent.MaskLayerProperty));
    }

    [Fact]
    public void SkinWithLeftClipsPlaysThemUnmirroredAndOthersMirror()
    {
        var skin = _player.Skin!;
        // Skin 1 has left clips, so its left idle plays as drawn and the Flipped request must not
        // mirror it a second time.
        In(() => skin.SetSkin(1, isLeft: true));
        skin.Flipped = true;
        Assert.Same(Catalogue.GetSkinById(1).IdleLeftAnim, skin.Animator!.CurrentClip);
        Assert.False(skin.Layer!.FlipX);

        // Skin 2 has no left idle, so the ordinary clip is kept and mirroring does the turning.
        In(() => skin.SetSkin(2, isLeft: true));
        skin.Flipped = true;
        Assert.Same(Catalogue.GetSkinById(2).IdleAnim, skin.Animator.CurrentClip);
        Assert.True(skin.Layer.FlipX);
    }

    [Fact]
    public void RunStartsElevenTwentyFourthsInAndIsNotRestartedBySecondCall()
    {
        var skin = _player.Skin!;
        In(() => skin.SetSkin(2, isLeft: false));
        In(() => skin.SetRun(false));
        Assert.Equal(SkinLayer.RunStartTime, skin.Animator!.Time);
        // Three frames move the clip past its start time, so a restart by the second SetRun would
        // show as a time that fell back.
        _world.Step(3);
        var time = skin.Animator.Time;
        In(() => skin.SetRun(false));
        Assert.Equal(time, skin.Animator.Time);
        Assert.Same(Catalogue.GetSkinById(2).RunAnim, skin.Animator.CurrentClip);
    }

    [Fact]
    public void NoSkinOrNoClipClearsTheLayer()
    {
        var skin = _player.Skin!;
        In(() => skin.SetSkin(1, false));
        Assert.NotNull(skin.Layer!.Sprite);
        // Skin 0 has no idle clip, so the old sprite must be removed and the animator stopped, or
        // skin 1's last frame would stay visible.
        In(() => skin.SetSkin(0, false));
        Assert.Null(skin.Layer.Sprite);
        Assert.False(skin.Animator!.IsPlaying);
    }

    /// <summary>
    /// The jump starts between 1.4 and 1.5 units; it puts the pet exactly on the owner's true
    /// position and clears its velocity.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(1.4f, false)]
    public void PetJumpsToItsOwnerOnlyWhenFarBehind(float distance, bool jumps)
    {
        var pet = PetAt(distance);
        In(() => pet.Follow());
        var target = _player.GetTruePosition();
        var at = new Vector2(pet.Transform.Position.X, pet.Transform.Position.Y);
        Assert.Equal(jumps, at == target);
        Assert.Equal(jumps, pet.Velocity == Vector2.Zero);
    }

    [Fact]
    public void PetStopsChasingNearAMovableOwnerButKeepsClosingOnAHeldOne()
    {
        var pet = PetAt(0.4f);
        pet.Velocity = new Vector2(1f, 0f);
        In(() => pet.Follow());
        // At 0.4 units from a movable owner the pet only slows down: one Follow turns a speed of 1
        // into 0.7.
        Assert.Equal(0.7f, pet.Velocity.X, 5);

        // The distance is still 0.4, but a held owner makes the pet close in; it stands to the
        // left, so its velocity must turn positive.
        _player.Moveable = false;
        pet.Velocity = Vector2.Zero;
        In(() => pet.Follow());
        Assert.True(pet.Velocity.X > 0f, "the pet chased its held owner");
        Assert.Same(Catalogue.GetPetById(1).WalkClip, pet.Animator!.CurrentClip);
    }

    [Fact]
    public void MourningPetStaysSad()
    {
        var pet = PetAt(1f);
        In(() => pet.SetMourning());
        _world.Step(3);
        // Mourning cuts the pet off from its owner, so three more frames neither move it nor
        // replace the sad clip.
        Assert.Null(pet.Source);
        Assert.Equal(Vector2.Zero, pet.Velocity);
        Assert.Same(Catalogue.GetPetById(1).SadClip, pet.Animator!.CurrentClip);
    }

    private PetBehaviour PetAt(float distance)
    {
        In(() => _player.SetPet(1));
        var pet = _player.CurrentPet!;
        var target = _player.GetTruePosition();
        // The distance counts from the pet's collider, not its transform, so the scaled offset is
        // subtracted to put the collider exactly that far to the left of the owner.
        var offset = 0.7f * pet.ColliderOffset;
        pet.Transform.Position = new Vector3(target.X - distance - offset.X, target.Y - offset.Y, 0f);
        return pet;
    }

    private void SetHat(string name) => In(() =>
    {
        // Single makes a missing or doubled hat name fail here rather than in a later assertion.
        var id = Catalogue.GetIdFromHat(Catalogue.AllHats.Single(h => h.Name == name));
        Hat.SetHat(id, 3);
    });

    /// <summary>
    /// A layer counts as off, "-", when it is hidden or has no sprite.
    /// </summary>
    private (string Front, string Back) Layers()
    {
        static string Shown(Engine.Drawing.SpriteRenderer layer, Engine.Core.World world) =>
            layer.Visible && layer.Sprite != null ? PlayerSprites.ArtOf(layer)!.Name : "-";
        return (Shown(Hat.FrontLayer!, _world.World), Shown(Hat.BackLayer!, _world.World));
    }

    private T In<T>(Func<T> action)
    {
        using (_world.Enter())
        {
            return action();
        }
    }

    private void In(Action action)
    {
        using (_world.Enter())
        {
            action();
        }
    }
}
