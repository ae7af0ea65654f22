/*
 * Fixes the exact compressed text of an avatar definition and the rules for reading it back. Text
 * is a header followed by items, each a letter, one more character and a body: R for race, W for
 * wardrobe, C for a colour and D for DNA. ToCompressedString writes it with a chosen separator,
 * FromCompressedString splits on one character, and the ASCII pair does the same as bytes. Two
 * tables of cases feed the theories, and text that cannot be read must raise
 * CompressedTextException.
 */
using Kelo.Avatar;

namespace Kelo.Tests.Avatar;

public class CompressedTextTests
{
    [Fact]
    public void ElfFilledFromAvatarDataWritesTheWorkedExample()
    {
        // Eyes is missing from the text because both its channels hold the defaults, white and
        // clear; only channels that differ are written.
        Assert.Equal(AvatarSamples.ElfText, AvatarSamples.Elf().ToCompressedString());
    }

    [Fact]
    public void WorkedExampleReadsBackToTheSameDefinition()
    {
        var read = AvatarDefinition.FromCompressedString(AvatarSamples.ElfText);

        Assert.Equal(AvatarSamples.Elf(), read);
        // DNA is stored as a hexadecimal whole number of ten-thousandths: FFFFFC18 is -1000 as a
        // signed 32-bit value, which gives -0.1, and 1388 is 5000, which gives 0.5.
        Assert.Equal(-0.1f, read.Dna![3].Value);
        // Index 1 is the second record kept, not channel 1: Hair's channel 1 is all default and
        // left out, so this is channel 2. Its text 1A0000 has lost the leading zeros, which are
        // the alpha byte.
        Assert.Equal(0x001A0000u, read.Colors![1].channels![1].aCol);
    }

    [Fact]
    public void PipeSeparatedFormIsOneLineAndReadsBackTheSame()
    {
        string piped = AvatarSamples.Elf().ToCompressedString("|");

        Assert.Equal(AvatarSamples.ElfText.Replace('\n', '|'), piped);
        Assert.Equal(AvatarSamples.Elf(), AvatarDefinition.FromCompressedString(piped, '|'));
        Assert.Equal(AvatarSamples.Elf(), AvatarDefinition.FromASCIIString(AvatarSamples.Elf().ToASCIIString()));
    }

    /// <summary>
    /// Each row holds a reason, a definition, the text it must write and the definition that text
    /// reads back as. The last often differs from the first: an absent race returns as "", absent
    /// colours return as an empty array, and empty DNA returns as null.
    /// </summary>
    public static TheoryData<string, AvatarDefinition, string, AvatarDefinition> AbsentAndEmpty => new()
    {
        { "every field absent", new AvatarDefinition(), "AA*\nR:\n",
            new AvatarDefinition { RaceName = "", Colors = [] } },
        { "empty wardrobe stays empty", new AvatarDefinition { RaceName = "X", Wardrobe = [] }, "AA*\nR:X\nW:\n",
            new AvatarDefinition { RaceName = "X", Wardrobe = [], Colors = [] } },
        { "empty colours write nothing", new AvatarDefinition { RaceName = "X", Colors = [] }, "AA*\nR:X\n",
            new AvatarDefinition { RaceName = "X", Colors = [] } },
        { "empty DNA reads back absent", new AvatarDefinition { RaceName = "X", Dna = [] }, "AA*\nR:X\nD:\n",
            new AvatarDefinition { RaceName = "X", Colors = [] } },
        { "colour without records is dropped", new AvatarDefinition { RaceName = "X", Colors = [new SharedColorDef("Skin", 3)] },
            "AA*\nR:X\nC:Skin,3=\n", new AvatarDefinition { RaceName = "X", Colors = [] } },
        { "absent recipe writes an empty slot", new AvatarDefinition { Wardrobe = ["a", null, "b"] }, "AA*\nR:\nW:a,,b,\n",
            new AvatarDefinition { RaceName = "", Wardrobe = ["a", "b"], Colors = [] } },
    };

    [Theory]
    [MemberData(nameof(AbsentAndEmpty))]
    public void AbsentAndEmptyFieldsWriteAndReadAsDocumented(string why, AvatarDefinition definition, string text, AvatarDefinition readBack)
    {
        // Compared inside Assert.True so that a failure shows the row's reason.
        Assert.True(text == definition.ToCompressedString(), why);
        Assert.Equal(readBack, AvatarDefinition.FromCompressedString(text));
    }

    /// <summary>
    /// Each row holds a reason, a text and the definition expected from it. A two-part record such
    /// as "0,1" leaves the third value 0, while records of one or four parts are dropped, so
    /// "0;1,2,3,4;5,6;" keeps only the last. "D:;;" has no entries and leaves the earlier DNA in
    /// place, but "D:x;y;" has entries without names and gives an empty array, not null.
    /// </summary>
    public static TheoryData<string, string, AvatarDefinition> ReadingRules => new()
    {
        { "last R and W win, C items add up, last non-empty D wins",
            "R:a\nR:b\nW:x,\nW:y,\nC:P,2=0,1;\nC:Q,2=1,2,3;\nD:h=1;\nD:g=2;\nD:;;\n",
            new AvatarDefinition { RaceName = "b", Wardrobe = ["y"], Dna = [new DnaDef("g", 2)],
                Colors = [Color("P", 2, new ColorDef(0, 1, 0)), Color("Q", 2, new ColorDef(1, 2, 3))] } },
        { "no header, blank pieces and unknown letters ignored", "\n\nX:junk\nR:a\n\n",
            new AvatarDefinition { RaceName = "a", Colors = [] } },
        { "carriage returns are trimmed away", "AA*\r\nR:a\r\nW:x,y,\r\nD:h=1;\r\n",
            new AvatarDefinition { RaceName = "a", Wardrobe = ["x", "y"], Dna = [new DnaDef("h", 1)], Colors = [] } },
        { "inner recipe names keep their blanks", "W:a, b",
            new AvatarDefinition { Wardrobe = ["a", " b"], Colors = [] } },
        { "the second character is not checked", "Rxrace",
            new AvatarDefinition { RaceName = "race", Colors = [] } },
        { "parts missing: colour item without count or =, DNA entry without =, records of 1 or 4 parts",
            "C:P=0,1;\nC:P,2\nC:Q,2=0;1,2,3,4;5,6;\nD:a;b=7;",
            new AvatarDefinition { Colors = [Color("Q", 2, new ColorDef(5, 6, 0))], Dna = [new DnaDef("b", 7)] } },
        { "a DNA item of unnamed entries is present but empty", "D:x;y;",
            new AvatarDefinition { Colors = [], Dna = [] } },
    };

    [Theory]
    [MemberData(nameof(ReadingRules))]
    public void ReadingFollowsTheItemRules(string why, string text, AvatarDefinition expected)
    {
        var read = AvatarDefinition.FromCompressedString(text);
        Assert.True(expected == read, $"{why}: {read}");
    }

    /// <summary>
    /// A lone item letter is an error, unlike a blank piece or an unknown letter, which are
    /// ignored; the second case shows that this holds in the middle of a text too. In the last case
    /// the blank before the digit makes the number unreadable.
    /// </summary>
    [Theory]
    [InlineData("R")]
    [InlineData("AA*\nR:a\nW\n")]
    [InlineData("C")]
    [InlineData("D")]
    [InlineData("D:a= 1;")]
    public void TextThatCannotBeReadThrowsAFormatError(string text)
    {
        Assert.Throws<CompressedTextException>(() => AvatarDefinition.FromCompressedString(text));
    }

    [Fact]
    public void FormatErrorNamesTheItemAndTheField()
    {
        var error = Assert.Throws<CompressedTextException>(() =>
            AvatarDefinition.FromCompressedString("AA*|R:a|C:Skin,x=0,FF;|", '|'));

        // Items are counted from 1 with the header included: AA* is 1, R:a is 2 and the colour is
        // 3.
        Assert.Contains("item 3", error.Message);
        Assert.Contains("channel count \"x\"", error.Message);
        // IsOverflow sets numbers that are too large apart from text that is no number at all,
        // such as "x".
        Assert.False(error.IsOverflow);
    }

    [Fact]
    public void MultiCharacterSeparatorWritesButDoesNotReadBack()
    {
        var definition = new AvatarDefinition { RaceName = "a", Wardrobe = ["x"] };
        string text = definition.ToCompressedString("|\n");

        Assert.Equal("AA*|\nR:a|\nW:x,|\n", text);
        // Read with the first character only, every item but the header starts with the newline and is ignored.
        var read = AvatarDefinition.FromCompressedString(text, '|');
        // Null rather than "" shows that no race item was recognised: an R item with an empty body
        // would have given "".
        Assert.Null(read.RaceName);
        Assert.Null(read.Wardrobe);
    }

    [Fact]
    public void AsciiFormTurnsWideCharactersIntoQuestionMarks()
    {
        var definition = new AvatarDefinition { RaceName = "Élf" };
        var bytes = definition.ToASCIIString();

        // The loss happens in both directions: writing turns the accented letter into one question
        // mark, and reading turns a byte above 127, here 0xC9, into one as well.
        Assert.Equal("AA*\nR:?lf\n"u8.ToArray(), bytes);
        Assert.Equal("?lf", AvatarDefinition.FromASCIIString([.. "R:"u8, 0xC9, .. "lf"u8]).RaceName);
    }

    /// <summary>
    /// Builds an expected colour for the reading table. The constructor takes only the name and
    /// channel count, so the records have to be set in a second step; without it the colour would
    /// have none.
    /// </summary>
    internal static SharedColorDef Color(string name, int count, params ColorDef[] channels)
    {
        var color = new SharedColorDef(name, count);
        color.SetChannels(channels);
        return color;
    }
}
