namespace Kelo.App.Tests;

public class AntialiasingChoiceTests
{
    const string Software = "llvmpipe (LLVM 15.0.6, 256 bits)";
    const string Card = "NVIDIA GeForce RTX 3060/PCIe/SSE2";

    [Theory]
    // What was asked, the renderer, the samples the driver allows: what is used.
    [InlineData(Antialiasing.Auto, Software, 4, Antialiasing.Fxaa)]
    [InlineData(Antialiasing.Auto, "softpipe", 4, Antialiasing.Fxaa)]
    [InlineData(Antialiasing.Auto, Card, 8, Antialiasing.Msaa4)]
    // An unknown renderer is taken for a card; without samples there is no multisampling at all.
    [InlineData(Antialiasing.Auto, "", 8, Antialiasing.Msaa4)]
    [InlineData(Antialiasing.Auto, "", 0, Antialiasing.Fxaa)]
    // An explicit choice is kept, on software too, while the driver can do it.
    [InlineData(Antialiasing.Msaa4, Software, 4, Antialiasing.Msaa4)]
    [InlineData(Antialiasing.None, Card, 8, Antialiasing.None)]
    [InlineData(Antialiasing.Fxaa, Card, 8, Antialiasing.Fxaa)]
    [InlineData(Antialiasing.Msaa2, Card, 2, Antialiasing.Msaa2)]
    [InlineData(Antialiasing.Msaa4, Card, 2, Antialiasing.Fxaa)]
    public void TheMachineAndTheAskDecide(Antialiasing asked, string renderer, int maxSamples, Antialiasing used) =>
        Assert.Equal(used, AntialiasingChoice.Resolve(asked, renderer, maxSamples));

    [Theory]
    [InlineData("none", Antialiasing.None)]
    [InlineData("FXAA", Antialiasing.Fxaa)]
    [InlineData("msaa2", Antialiasing.Msaa2)]
    [InlineData("msaa4", Antialiasing.Msaa4)]
    [InlineData("auto", Antialiasing.Auto)]
    public void TheWordsOfTheOptionAreRead(string word, Antialiasing method) =>
        Assert.Equal(method, AntialiasingChoice.Parse(word));
}
