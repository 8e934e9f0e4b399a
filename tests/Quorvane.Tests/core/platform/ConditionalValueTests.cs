/*
 * Covers the rules behind the platform components without running any frames: how a
 * ConditionalValue picks its entry, how the hide rule combines its two lists, and how the sprite
 * rule treats a missing sprite. Hardware facts belong to the current world, so tests that read
 * them make a world current first. The rule tests call Resolve directly and need no world.
 */
using Engine.Core;
using Quorvane.Core.Platform;

namespace Quorvane.Tests.Core.Platform;

public sealed class ConditionalValueTests
{
    [Fact]
    public void EveryValueResolvesToItsMiscEntry()
    {
        using var scope = new World("platform", PlatformInfo.Temporary()).MakeCurrent();
        // Each entry has its own number, so a result of 9 can only have come from Misc.
        var value = new ConditionalInt { PC = 1, Switch = 2, XboxOne = 3, XboxOneX = 4, PS4 = 5, PS4Pro = 6, PS5 = 7, Stadia = 8, Misc = 9 };

        Assert.Equal(PEW.Hardware.HardwareType.Unknown, PEW.Hardware.Type);
        Assert.Equal(4, PEW.Hardware.Tier);
        Assert.Equal(9, value.Select());
        // The implicit conversion must go through the same choice as Select, or code that assigns
        // the value straight to an int would get another entry.
        int converted = value;
        Assert.Equal(9, converted);
    }

    [Fact]
    public void PlainValueBecomesAllNineEntries()
    {
        // The conversion from a plain value fills each entry, so the result does not depend on
        // which platform is chosen later.
        PEW.ConditionalValue<float> value = 2.5f;

        Assert.Equal(
            [2.5f, 2.5f, 2.5f, 2.5f, 2.5f, 2.5f, 2.5f, 2.5f, 2.5f],
            new[] { value.PC, value.Switch, value.XboxOne, value.XboxOneX, value.PS4, value.PS4Pro, value.PS5, value.Stadia, value.Misc });
        Assert.True(new ConditionalBool(true).Select());
    }

    [Fact]
    public void HardwareFactsAreKeptPerWorld()
    {
        var one = new World("one", PlatformInfo.Temporary());
        var two = new World("two", PlatformInfo.Temporary());
        using (one.MakeCurrent())
        {
            PEW.Hardware.Type = PEW.Hardware.HardwareType.PC;
            PEW.Hardware.Tier = 1;
        }

        using (two.MakeCurrent())
        {
            // The second world still reads the defaults Unknown and 4, although the first was
            // changed to PC and 1 just before.
            Assert.Equal(PEW.Hardware.HardwareType.Unknown, PEW.Hardware.Type);
            Assert.Equal(4, PEW.Hardware.Tier);
        }

        // Going back to the first world finds its value again, so leaving a world does not reset
        // it.
        Assert.Equal(PEW.Hardware.HardwareType.PC, Read(one));
    }

    /// <summary>
    /// A non-empty only-show list decides alone: {11, 2} turns an inactive object on, and {2} turns
    /// an active one off. With that list empty, a hide list holding 11 gives false and any other
    /// keeps the earlier state, so {2} returns true for true and false for false. Repeated ids, as
    /// in {2, 11, 2}, make no difference.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 }, new int[0], true, true)]
    [InlineData(new[] { 2 }, new int[0], false, false)]
    [InlineData(new[] { 11 }, new int[0], true, false)]
    [InlineData(new[] { 2, 11, 2 }, new int[0], true, false)]
    [InlineData(new[] { 2 }, new[] { 2, 11 }, true, true)]
    [InlineData(new[] { 11 }, new[] { 11 }, true, true)]
    [InlineData(new[] { 11 }, new[] { 11, 2 }, false, true)]
    [InlineData(new int[0], new[] { 2 }, true, false)]
    [InlineData(new int[0], new[] { 2, 7 }, true, false)]
    public void HideRuleShowsTheObjectOnlyWhereItsListsAllow(int[] hide, int[] onlyShow, bool activeBefore, bool expected)
    {
        var rule = new ConditionalHideRule { HideForPlatforms = hide, OnlyShowForPlatforms = onlyShow };

        Assert.Equal(expected, rule.Resolve(activeBefore));
    }

    [Fact]
    public void DefaultHideRuleLeavesThePhoneObjectActive()
    {
        var rule = new ConditionalHideRule();

        Assert.Equal([RuntimePlatformIds.WindowsPlayer], rule.HideForPlatforms);
        Assert.True(rule.Resolve(true));
        // Passing a platform replaces the current one, which is how the default list can be seen
        // to hide something.
        Assert.False(rule.Resolve(true, RuntimePlatformIds.WindowsPlayer));
    }

    /// <summary>
    /// A present Misc sprite wins whatever the flag says. When it is missing, the flag chooses
    /// between keeping "current" and returning null.
    /// </summary>
    [Theory]
    [InlineData(true, true, "misc")]
    [InlineData(false, true, "current")]
    [InlineData(true, false, "misc")]
    [InlineData(false, false, null)]
    public void SpriteRuleSetsTheMiscSpriteUnlessItIsMissingAndIgnored(bool hasMisc, bool ignoreIfMissing, string? expected)
    {
        // PC is filled in each row, so a fall back to it would show as "pc" instead of "current"
        // or null.
        var sprite = new PEW.ConditionalValue<string?> { PC = "pc", Misc = hasMisc ? "misc" : null };

        Assert.Equal(expected, ConditionalSpriteRule.Resolve(sprite, ignoreIfMissing, "current"));
    }

    private static PEW.Hardware.HardwareType Read(World world)
    {
        using var scope = world.MakeCurrent();
        return PEW.Hardware.Type;
    }
}
