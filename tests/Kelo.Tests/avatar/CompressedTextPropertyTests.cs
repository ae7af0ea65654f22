using CsCheck;
using Kelo.Avatar;

namespace Kelo.Tests.Avatar;

public class CompressedTextPropertyTests
{
    [Fact]
    public void RandomDefinitionsSurviveWriteThenReadUpToTheListedLosses()
    {
        DefinitionGenerators.Definition.Sample(definition =>
        {
            var expected = AvatarSamples.AfterTextRoundTrip(definition);
            Assert.Equal(expected, AvatarDefinition.FromCompressedString(definition.ToCompressedString()));
            Assert.Equal(expected, AvatarDefinition.FromCompressedString(definition.ToCompressedString("|"), '|'));
        }, iter: 2000);
    }

    [Fact]
    public void RandomTextsParseOrRaiseAFormatError()
    {
        DefinitionGenerators.RandomText.Sample(text => ParsesCleanlyOrRefuses(text, '\n'), iter: 5000);
    }

    [Fact]
    public void MutatedTextsParseOrRaiseAFormatError()
    {
        // The first character of a generated text is the separator that it was written with.
        DefinitionGenerators.MutatedText.Sample(text => ParsesCleanlyOrRefuses(text[1..], text[0]), iter: 5000);
    }

    /// <summary>
    /// Either a <see cref="CompressedTextException"/> (a FormatException, possibly for an overflow) and no
    /// result, or a whole definition that is stable under a further write and read; any other exception fails.
    /// </summary>
    static void ParsesCleanlyOrRefuses(string text, char separator)
    {
        AvatarDefinition read;
        try
        {
            read = AvatarDefinition.FromCompressedString(text, separator);
        }
        catch (CompressedTextException)
        {
            return;
        }
        Assert.NotNull(read.Colors);
        var again = AvatarDefinition.FromCompressedString(read.ToCompressedString(separator.ToString()), separator);
        Assert.Equal(AvatarSamples.AfterTextRoundTrip(read), again);
    }
}
