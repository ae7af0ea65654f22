/*
 * Checks that the impostor's fragment shader is derived from the lit one by rewriting its text,
 * and that the rewrite fails loudly when a line it looks for is gone.
 */
using Kelo.Desktop.Rendering;

namespace Kelo.Desktop.Tests;

public class ImpostorShaderSourceTests
{
    [Fact]
    public void The_picture_shader_is_the_lit_shader_fed_from_the_atlas_and_says_so_when_the_lit_shader_moved_on()
    {
        var fragment = ImpostorShaderSource.Fragment(ShaderSources.LitFragment);
        // One entry point, the lit one renamed; its inputs are globals now, filled from the texel.
        Assert.Equal(2, fragment.Split("void main()").Length);
        // Splitting on a string that occurs once gives two pieces, so the count of 2 above means
        // exactly one entry point.
        Assert.Contains("void litMain()", fragment);
        Assert.DoesNotContain("in vec3 fragNormal;", fragment);
        Assert.DoesNotContain("uniform vec4 colDiffuse;", fragment);
        Assert.DoesNotContain("gl_FrontFacing", fragment);

        // Renaming one input stands for a later edit of the lit shader; the error must quote the
        // missing line.
        var moved = ShaderSources.LitFragment.Replace("in vec4 fragColor;", "in vec4 vertexTint;");
        var e = Assert.Throws<InvalidOperationException>(() => ImpostorShaderSource.Fragment(moved));
        Assert.Contains("in vec4 fragColor;", e.Message);
    }
}
