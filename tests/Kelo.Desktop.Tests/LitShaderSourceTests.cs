/*
 * Inspects the text of the assembled shaders without compiling them, so mistakes in the assembly
 * show up in a run that has no window. Each row of Sources pairs a shader with the number of
 * shadow casters it must test, and the one test checks every row the same way.
 */
using System.Text.RegularExpressions;
using Kelo.Desktop.Rendering;

namespace Kelo.Desktop.Tests;

public class LitShaderSourceTests
{
    /// <summary>
    /// The number is the count of caster tests expected in the text; 0 means the source must hold
    /// none.
    /// </summary>
    public static TheoryData<string, string, int> Sources => new()
    {
        { nameof(ShaderSources.LitFragment), ShaderSources.LitFragment, DrawList.MaxShadowCasters },
        { nameof(ShaderSources.LitFragmentOneCaster), ShaderSources.LitFragmentOneCaster, 1 },
        { nameof(ShaderSources.VertexLitVertex), ShaderSources.VertexLitVertex, DrawList.MaxShadowCasters },
        { nameof(ShaderSources.SkinnedVertexLitVertex), ShaderSources.SkinnedVertexLitVertex, DrawList.MaxShadowCasters },
        { nameof(ShaderSources.VertexLitVertexOneCaster), ShaderSources.VertexLitVertexOneCaster, 1 },
        { nameof(ShaderSources.SkinnedVertexLitVertexOneCaster), ShaderSources.SkinnedVertexLitVertexOneCaster, 1 },
        { nameof(ShaderSources.SkinnedVertex), ShaderSources.SkinnedVertex, 0 },
    };

    // The sources are put together from pieces with words to fill in; a word left over only fails in a window.
    [Theory]
    [MemberData(nameof(Sources))]
    public void Every_source_is_filled_in_and_tests_each_caster_it_is_made_for_once(string name, string source, int casters)
    {
        Assert.True(source.StartsWith("#version 330", StringComparison.Ordinal), name);
        // Placeholders are matched as whole words, so a longer identifier that merely contains one
        // does not fail.
        Assert.DoesNotMatch(new Regex(@"\bMAX_[A-Z]+\b|\bCASTERS\b"), source);
        Assert.Single(Regex.Matches(source, @"void main\(\)"));
        var tested = Regex.Matches(source, @"if \(shadowCasterCount > (\d+)\) shadow \*= casterShade\(shadowCasters\[(\d+)\]").Select(m => (m.Groups[1].Value, m.Groups[2].Value)).ToList();
        // Guard and array index must agree and run upwards from 0: for one caster the only pair is
        // (0, 0), so a repeated, skipped or swapped caster fails.
        Assert.Equal(Enumerable.Range(0, casters).Select(i => (i.ToString(), i.ToString())), tested);
    }
}
