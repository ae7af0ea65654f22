/*
 * Exercises the methods that fill a definition's colours and DNA from runtime values. Colours are
 * packed into 32-bit numbers, and channels still at their defaults are left out. Input that cannot
 * be stored must leave the earlier contents alone, whether it is reported through the log or by an
 * exception.
 */
using Kelo.Avatar;
using Kelo.Engine.Core;
using Kelo.Engine.Math;

namespace Kelo.Tests.Avatar;

public class FillTests
{
    [Fact]
    public void SetColorsRecordsOnlyNonDefaultChannelsRoundingHalfToEven()
    {
        var almostWhite = new ColorF(1, 1, 1, 1 - 1e-6f);            // within the 1e-10 squared tolerance
        // "Plain" has no channel worth recording, so the whole colour drops out; "Tint" keeps only
        // channel 1, since its channel 0 is white with a clear additive part.
        var colors = new ISharedColorValues[]
        {
            new SharedColorValues("Plain", [ColorF.White, almostWhite], []),
            new SharedColorValues("Tint", [ColorF.White, new ColorF(0.5f, 0.1f, 2f, -1f)], [ColorF.Clear, new ColorF(0, 0, 0, 0.002f)]),
        };
        var definition = new AvatarDefinition { Colors = [new SharedColorDef("Old", 1)] };

        definition.SetColors(colors);

        var tint = Assert.Single(definition.Colors);
        Assert.Equal("Tint", tint.name);
        // The count stays the full number of channels, not the number recorded, so a reader can
        // tell that channel 0 exists at its default.
        Assert.Equal(2, tint.count);
        // 0.5*255 = 127.5 -> 128, 0.1*255 = 25.5 -> 26 (ties to even), 2 clamps to 255, -1 to 0; 0.002*255 = 0.51 -> 1.
        Assert.Equal([new ColorDef(1, 0x00801AFFu, 0x01000000u)], tint.channels!);
    }

    [Fact]
    public void SetColorsOverDefaultsGivesAnEmptyArray()
    {
        var definition = new AvatarDefinition();
        definition.SetColors([new SharedColorValues("Skin", [ColorF.White], [ColorF.Clear])]);
        // An empty array, not null: the colours were set, and none differed from the defaults.
        Assert.NotNull(definition.Colors);
        Assert.Empty(definition.Colors);
    }

    [Fact]
    public void SetDefaultColorsRecordsChannelOneInRange()
    {
        var definition = new AvatarDefinition();
        definition.SetDefaultColors(["Skin", "Hair"], [0xFF102030u, 0xFFFF0000u]);

        Assert.Equal(
            [CompressedTextTests.Color("Skin", 2, new ColorDef(1, 0xFF102030u, 0)), CompressedTextTests.Color("Hair", 2, new ColorDef(1, 0xFFFF0000u, 0))],
            definition.Colors!);
        // A channel index must lie below the colour's count, which is why a colour recorded on
        // channel 1 carries a count of 2.
        Assert.All(definition.Colors!, c => Assert.True(c.channels![0].chan < c.count));
    }

    [Fact]
    public void MismatchedLengthsLogAnErrorAndChangeNothing()
    {
        var before = AvatarSamples.Elf();
        var definition = before;
        using var log = Log.Capture();

        definition.SetDefaultColors(["Skin"], []);
        definition.SetDNA(["height", "belly"], [0.5f]);

        // Mismatched lengths do not throw; each call logs one error, in call order.
        Assert.Equal(before, definition);
        Assert.Equal(["Color lengths must match", "SetDNA: length of names and values must match."], log.Texts(LogLevel.Error));
    }

    [Fact]
    public void OverflowingDnaValueLeavesTheOldDnaInPlace()
    {
        var definition = AvatarSamples.Elf();
        var old = definition.Dna;

        // In the first two calls the first value fits and the second does not (4 * 10000 = 40000
        // is over 32767), so a failure comes after a good entry.
        Assert.Throws<OverflowException>(() => definition.SetDNA(["height", "belly"], [0.5f, 4f]));
        Assert.Throws<OverflowException>(() => definition.SetDNA([new DnaValue("height", 0.5f), new DnaValue("belly", -4f)]));
        Assert.Throws<OverflowException>(() => definition.SetDNA(new PredefinedDna([new DnaValue("belly", 9f)])));

        // The same array with the same entries rules out both a replacement and a partial write
        // into the old one.
        Assert.Same(old, definition.Dna);
        Assert.Equal([new DnaDef("headSize", 5000), new DnaDef("belly", 2500), new DnaDef("height", 10000), new DnaDef("waist", -1000)], old!);
    }

    [Fact]
    public void PackedColoursUnpackExactly()
    {
        var color = new Color32(0x12, 0x34, 0x56, 0x78);
        // Alpha takes the top byte, then red, green and blue.
        Assert.Equal(0x78123456u, ColorDef.ToUInt(color));
        Assert.Equal(color, ColorDef.ToColor(0x78123456u));
    }
}
