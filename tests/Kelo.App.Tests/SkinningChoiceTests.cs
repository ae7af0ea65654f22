namespace Kelo.App.Tests;

public class SkinningChoiceTests
{
    [Theory]
    // Asked for, the renderer: whether the vertex shader skins. A renderer not known stands for a card.
    [InlineData(true, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(true, "", true)]
    [InlineData(true, null, true)]
    [InlineData(true, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(true, "softpipe", false)]
    [InlineData(false, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(false, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    public void Only_a_graphics_card_skins_when_asked(bool asked, string? renderer, bool onGpu) =>
        Assert.Equal(onGpu, SkinningChoice.OnGpu(asked, renderer));

    [Fact]
    public void The_tool_option_skins_in_the_shader_on_a_software_renderer_too()
    {
        var options = CommandLine.Read(["run", "--force-gpu-skinning"]).Options!;
        Assert.True(options.GpuSkinning);
        Assert.True(SkinningChoice.OnGpu(options.GpuSkinning, "llvmpipe (LLVM 15.0.6, 256 bits)", options.ForceGpuSkinning));
    }
}
