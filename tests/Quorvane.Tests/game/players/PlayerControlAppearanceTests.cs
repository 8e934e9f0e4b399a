/*
 * Checks how PlayerControl settles a player's name and colour and how the recorded look reaches
 * the figure's renderers, name label and pet. xUnit builds a new instance for each case, so each
 * one starts with its own PlayerWorld. The name and colour tests first add the rival records, then
 * the asker, and read the answer from the record or the return value. The look tests step the
 * world between changing a record and reading the figure, because the look is applied by frames
 * and not by writing the record. Direct calls on a player run inside an Enter() scope.
 */
using Quorvane.Game.Players;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;

namespace Quorvane.Tests.Game.Players;

public sealed class PlayerControlAppearanceTests : IDisposable
{
    private readonly PlayerWorld _world = new();

    public void Dispose() => _world.Dispose();

    // Names already held (a leading "~" marks a disconnected record), the asked-for name, what the asker gets.
    [Theory]
    [InlineData(new string[0], "Ann", "Ann")]
    [InlineData(new[] { "ann" }, "Ann", "Ann 1")]
    [InlineData(new[] { "Ann", "ANN 1" }, "Ann", "Ann 2")]
    [InlineData(new[] { "~Ann" }, "Ann", "Ann 1")]
    [InlineData(new[] { "Bob" }, "Ann", "Ann")]
    [InlineData(new[] { "Ann 1" }, "Ann", "Ann")]
    [InlineData(new[] { "Ann" }, "Ann\u200B ", "Ann 1")]
    [InlineData(new[] { "ann" }, "\uFEFF Ann", "Ann 1")]
    public void CheckNameMakesTheNameUniqueIgnoringCase(string[] taken, string asked, string expected)
    {
        // Holders get ids from 1 up because the asker takes 0, and colours 0, 1 and so on, which
        // stay clear of the asker's 10.
        for (var i = 0; i < taken.Length; i++)
        {
            var disconnected = taken[i].StartsWith('~');
            // "~Ann" is stored as "Ann" on a disconnected record. Its row still expects "Ann 1",
            // so a player who has left keeps the name taken, unlike a colour.
            _world.AddPlayer((byte)(i + 1), taken[i].TrimStart('~'), i, disconnected);
        }

        // The asker's own record already holds the asked-for name. With no rivals the answer must
        // stay "Ann", so a check that counted the asker itself would wrongly give "Ann 1".
        var asker = _world.AddPlayer(0, asked, 10);
        using (_world.Enter())
        {
            asker.CheckName(asked);
            Assert.Equal(expected, asker.Data!.PlayerName);
        }
    }

    [Fact]
    public void CheckNameLeavesTheNameWhenEveryNumberIsTaken()
    {
        // "Ann" and "Ann 1" to "Ann 99" fill ids 1 to 100, so the asker's id 120 is clear of them.
        // With no number left, the plain name is given although it is a duplicate.
        _world.AddPlayer(1, "Ann");
        for (var n = 1; n <= 99; n++)
        {
            _world.AddPlayer((byte)(n + 1), "Ann " + n);
        }

        var asker = _world.AddPlayer(120, "x");
        using (_world.Enter())
        {
            asker.CheckName("Ann");
            Assert.Equal("Ann", asker.Data!.PlayerName);
        }
    }

    // Names come from the network as they are: the host drops control and format characters and the outer spaces,
    // and cuts them to the stored length.
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("<color=red>Ann</color>", "<color=red")]
    [InlineData("A\nn\u0007n", "Ann")]
    [InlineData("ABCDEFGHIJKLMNOP", "ABCDEFGHIJ")]
    [InlineData("123456789\U0001F600", "123456789")]
    [InlineData("Ann\u200B", "Ann")]
    [InlineData("  Ann  ", "Ann")]
    [InlineData("\u202EAnn\u200D\U000E0041", "Ann")]
    [InlineData("   123456789AB", "123456789A")]
    [InlineData("Ann       B", "Ann")]
    public void CheckNameCleansTheAskedForName(string asked, string expected)
    {
        // The record starts with an empty name, so the text read back comes from CheckName. Spaces
        // go both before and after the cut to ten: "   123456789AB" keeps its A, and "Ann       B"
        // loses the spaces that the cut leaves at its end. The emoji is two chars, at places 10
        // and 11, and is dropped whole instead of being split.
        var asker = _world.AddPlayer(0, "", 0);
        using (_world.Enter())
        {
            asker.CheckName(asked);
            Assert.Equal(expected, asker.Data!.PlayerName);
        }
    }

    [Fact]
    public void NameLabelShowsNamesAsPlainText()
    {
        var player = _world.AddPlayer(0, "<b>x</b>", 0);
        _world.Step(2);

        // With rich text off, the tags in the name are drawn as characters and cannot style the
        // label.
        Assert.False(player.NameText!.RichText);
        Assert.Equal("<b>x</b>", player.NameText.Text);
        Assert.Equal(PlayerControl.AliveNameMask, player.NameText.Properties.GetInt(PlayerControl.MaskProperty));
    }

    // Colours held by other connected records, the asked-for colour, the colour the asker gets.
    [Theory]
    [InlineData(new int[0], 200, 3)]
    [InlineData(new[] { 3 }, 200, 4)]
    [InlineData(new[] { 5, 6 }, 5, 7)]
    [InlineData(new[] { 17 }, 17, 0)]
    [InlineData(new[] { 0, 1, 2 }, 0, 3)]
    public void CheckColorTakesTheFirstFreeColourFromTheAskedOne(int[] taken, int asked, int expected)
    {
        for (var i = 0; i < taken.Length; i++)
        {
            _world.AddPlayer((byte)(i + 1), "p" + i, taken[i]);
        }

        // Colour -1 means the asker holds none itself. The expected values fit a search that moves
        // one on and wraps at 18: a taken 17 leads to 0, and 200, which is no colour, leads to 201
        // mod 18 = 3, or to 4 when 3 is held.
        var asker = _world.AddPlayer(0, "me", -1);
        using (_world.Enter())
        {
            Assert.Equal(expected, asker.FreeColor((byte)asked));
        }
    }

    [Fact]
    public void CheckColorFreesADisconnectedPlayersColourAndIgnoresTheAskersOwn()
    {
        // Two records hold colour 4, the disconnected one and the asker's own. Getting 4 back
        // needs both to be skipped; counting either would move the answer on to 5.
        _world.AddPlayer(1, "gone", 4, disconnected: true);
        var asker = _world.AddPlayer(0, "me", 4);
        using (_world.Enter())
        {
            Assert.Equal(4, asker.FreeColor(4));
        }
    }

    [Fact]
    public void RecordedLookIsAppliedOnceCompleteAndColoursBodyHatAndPet()
    {
        // The player has an id but no record yet, so it stays hidden until the record below is
        // filled in.
        var player = _world.Spawn(3);
        _world.Step(2);
        Assert.False(player.Visible);

        GameData_Add(player, "Cy", color: 8, hat: 2, skin: 1, pet: 2);
        _world.Step(2);

        Assert.True(player.Visible);
        Assert.Equal("Cy", player.NameText!.Text);
        Assert.Equal(Palette.PlayerColors[8], player.MyRend!.Properties.GetColor(PlayerSprites.BodyColorProperty));
        Assert.Equal(Palette.ShadowColors[8], player.MyRend.Properties.GetColor(PlayerSprites.BackColorProperty));
        Assert.Equal(Palette.VisorColor, player.MyRend.Properties.GetColor(PlayerSprites.VisorColorProperty));
        Assert.Contains(player.MyRend.Sprite!.Shapes, s => s.Color == Palette.PlayerColors[8]);
        Assert.Equal(PlayerControl.NamePositionWithHat, player.NameText.Transform.LocalPosition);
        Assert.Equal(Palette.PlayerColors[8], player.CurrentPet!.Rend!.Properties.GetColor(PlayerSprites.BodyColorProperty));

        using (_world.Enter())
        {
            // The recorded look used hat 2, so the 0 read back below and the hatless name position
            // come from these calls.
            player.SetHat(0, 8);
            player.SetHat(HatManager.NoId, 8);
        }

        Assert.Equal(PlayerControl.NamePositionWithoutHat, player.NameText.Transform.LocalPosition);
        Assert.Equal(0u, player.Data!.HatId);
    }

    [Fact]
    public void ColouringHelpersIgnoreMissingRenderersAndColoursOutOfRange()
    {
        var player = _world.AddPlayer(0, "a", 1);
        using (_world.Enter())
        {
            // 18 is one past the last colour and -1 is below the first. The player was added with
            // colour 1, yet the check below expects colour 0, so an index out of range falls back
            // to the first colour.
            PlayerControl.SetPlayerMaterialColors(18, player.MyRend);
            PlayerControl.SetPlayerMaterialColors(-1, player.MyRend);
            PlayerControl.SetPlayerMaterialColors(2, null);
        }

        Assert.Equal(Palette.PlayerColors[0], player.MyRend!.Properties.GetColor(PlayerSprites.BodyColorProperty));
        using (_world.Enter())
        {
            // This overload takes a colour instead of an index, and the back colour is read to
            // show that it is painted too.
            PlayerControl.SetPlayerMaterialColors(Palette.DisabledGrey, player.MyRend);
        }

        Assert.Equal(Palette.DisabledGrey, player.MyRend.Properties.GetColor(PlayerSprites.BackColorProperty));
    }

    [Fact]
    public void ReplacingAPetDestroysTheOldOneAndTheOwnersDestructionTakesItAlong()
    {
        var player = _world.AddPlayer(0, "a", 1);
        _world.Step(2);
        var first = player.CurrentPet!;
        using (_world.Enter())
        {
            player.SetPet(2);
        }

        _world.Step();
        // A destroyed engine object compares equal to null although the reference is still held,
        // so this uses == and not Assert.Null, which looks only at the reference.
        Assert.True(first == null);
        var second = player.CurrentPet!;
        Assert.Equal(2u, player.Data!.PetId);
        using (_world.Enter())
        {
            // Only the player's object is destroyed here; the pet has to follow through its owner.
            Engine.Core.EngineObject.Destroy(player.GameObject);
        }

        _world.Step();
        Assert.True(second == null);
    }

    /// <summary>
    /// Gives an already spawned player its record. All fields are written in one scope with no step
    /// between them, so no frame sees a half-filled look.
    /// </summary>
    private void GameData_Add(PlayerControl player, string name, int color, uint hat, uint skin, uint pet)
    {
        using (_world.Enter())
        {
            var record = _world.Records.AddPlayer(player);
            record.PlayerName = name;
            record.ColorId = color;
            record.HatId = hat;
            record.SkinId = skin;
            record.PetId = pet;
        }
    }
}
