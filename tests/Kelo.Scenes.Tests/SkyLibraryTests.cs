/*
 * Registers the sky materials in a fresh ResourceRegistry and loads them back by path, to check
 * their number, their looks, a repeated registration and the limits of the numbering.
 */
using Kelo.Engine.Rendering;
using Kelo.Engine.Resources;
using Kelo.Scenes.Shared;

namespace Kelo.Scenes.Tests;

public class SkyLibraryTests
{
    [Fact]
    public void ElevenDifferentSkiesAreRegisteredEachWithARotation()
    {
        var resources = new ResourceRegistry();
        SkyLibrary.Register(resources);
        // The path is spelled out instead of taken from PathOf, so a change to its form shows up
        // here.
        var skies = Enumerable.Range(1, 11).Select(i => resources.Load<Material>($"Skybox2_{i}/Skybox2_{i}")).ToList();
        Assert.All(skies, s => Assert.NotNull(s));
        Assert.All(skies, s => Assert.Equal("Sky", s!.Shader));
        Assert.All(skies, s => Assert.True(s!.HasFloat("_Rotation")));
        // Two skies may share a top or a bottom colour, but not both.
        var looks = skies.Select(s => (s!.GetColor("_Top"), s.GetColor("_Bottom"))).Distinct().Count();
        Assert.Equal(11, looks);
        Assert.Null(resources.Load<Material>("Skybox2_12/Skybox2_12"));
    }

    [Fact]
    public void RegisteringAgainKeepsTheSkiesAlreadyThere()
    {
        var resources = new ResourceRegistry();
        SkyLibrary.Register(resources);
        var first = resources.Load<Material>(SkyLibrary.PathOf(3));
        // A sky replaced by the second Register would lose a change like this one; Assert.Same
        // asks for the very same object.
        first!.SetFloat("_Rotation", 45);
        SkyLibrary.Register(resources);
        Assert.Same(first, resources.Load<Material>(SkyLibrary.PathOf(3)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    public void SkiesOutsideOneToElevenAreMisuse(int number) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SkyLibrary.Create(number));
}
