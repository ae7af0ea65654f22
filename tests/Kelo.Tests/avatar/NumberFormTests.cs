/*
 * Pins which number spellings the compressed text reads, refuses and writes. DNA values are
 * hexadecimal, while colour counts and channel indices are decimal, and the two kinds follow
 * different rules for signs, prefixes and white space. Refusals share one exception type, whose
 * IsOverflow flag separates a number too large from one that is malformed.
 */
using Kelo.Avatar;

namespace Kelo.Tests.Avatar;

public class NumberFormTests
{
    /// <summary>
    /// Negative values are written as 32-bit two's complement: FFFFFC18 is 2^32 - 1000, so it reads
    /// as -1000. Leading zeros may run past eight digits.
    /// </summary>
    [Theory]
    [InlineData("1388", 5000)]
    [InlineData("+1388", 5000)]
    [InlineData("0x1388", 5000)]
    [InlineData("+0X1388", 5000)]
    [InlineData("9c4", 2500)]
    [InlineData("FFFFFC18", -1000)]
    [InlineData("80000000", int.MinValue)]
    [InlineData("000000001", 1)]
    public void HexadecimalFieldsRead(string field, int expected)
    {
        var read = AvatarDefinition.FromCompressedString($"D:a={field};");
        Assert.Equal(expected, read.Dna![0].val);
    }

    /// <summary>
    /// White space, a minus sign and a sign after the prefix are malformed; 100000000 is well
    /// formed but needs 33 bits, so only it counts as overflow.
    /// </summary>
    [Theory]
    [InlineData(" 1", false)]
    [InlineData("1 ", false)]
    [InlineData("-1", false)]
    [InlineData("0x", false)]
    [InlineData("+", false)]
    [InlineData("0x+1", false)]
    [InlineData("G", false)]
    [InlineData("100000000", true)]
    public void HexadecimalFieldsThatAreRefused(string field, bool overflow)
    {
        var error = Assert.Throws<CompressedTextException>(() => AvatarDefinition.FromCompressedString($"D:a={field};"));
        Assert.Equal(overflow, error.IsOverflow);
    }

    [Theory]
    [InlineData(" 3 ", 3)]
    [InlineData("\t+3", 3)]
    [InlineData("-3", -3)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    public void DecimalFieldsRead(string field, int expected)
    {
        // The field stands in both decimal places, the colour's count and the channel index, so
        // both must read alike.
        var read = AvatarDefinition.FromCompressedString($"C:n,{field}={field},0;");
        Assert.Equal(expected, read.Colors![0].count);
        Assert.Equal(expected, read.Colors![0].channels![0].chan);
    }

    /// <summary>
    /// Outer spaces and tabs are allowed, but a no-break space is not, nor is a gap between sign
    /// and digits.
    /// </summary>
    [Theory]
    [InlineData("3x", false)]
    [InlineData("0x3", false)]
    [InlineData("+-3", false)]
    [InlineData("- 3", false)]
    [InlineData("\u00A03", false)]
    [InlineData("2147483648", true)]
    [InlineData("-2147483649", true)]
    public void DecimalFieldsThatAreRefused(string field, bool overflow)
    {
        var error = Assert.Throws<CompressedTextException>(() => AvatarDefinition.FromCompressedString($"C:n,{field}=0,0;"));
        Assert.Equal(overflow, error.IsOverflow);
    }

    /// <summary>
    /// Hexadecimal is written in capitals without padding (00ABCDEF becomes ABCDEF), and an
    /// additive colour of 0 is left out along with its comma.
    /// </summary>
    [Theory]
    [InlineData(-5, 0u, 0u, -1000, "C:n,-5=-5,0;\nD:n=FFFFFC18;\n")]
    [InlineData(0, 0x00ABCDEFu, 0x1u, 0, "C:n,0=0,ABCDEF,1;\nD:n=0;\n")]
    [InlineData(12, 0xFFFFFFFFu, 0xFFFFFFFFu, int.MinValue, "C:n,12=12,FFFFFFFF,FFFFFFFF;\nD:n=80000000;\n")]
    public void NumbersWriteInTheirForms(int number, uint mCol, uint aCol, int val, string expectedTail)
    {
        var definition = new AvatarDefinition
        {
            Colors = [CompressedTextTests.Color("n", number, new ColorDef(number, mCol, aCol))],
            Dna = [new DnaDef("n", val)],
        };
        // The absent race still writes an empty R: line, while the absent wardrobe writes no line.
        Assert.Equal("AA*\nR:\n" + expectedTail, definition.ToCompressedString());
    }
}
