/*
 * Pins down when two sky views count as equal, which decides whether a stored picture of the sky
 * can be used again. One test builds the same view twice and expects equality; the other starts
 * from that baseline, changes one thing and expects a difference. A new input that affects the sky
 * needs a case in both the data and the switch.
 */
using System.Numerics;
using Kelo.Desktop.Rendering;
using Kelo.Engine.Math;
using Material = Kelo.Engine.Rendering.Material;

namespace Kelo.Desktop.Tests;

public class SkyViewTests
{
    static DrawList Frame() => new()
    {
        HasCamera = true,
        EngineRight = Vector3.UnitX,
        EngineUp = new Vector3(0f, 1f, 0f),
        EngineForward = Vector3.UnitZ,
        FieldOfView = 45,
        EngineSunDirection = Vector3.Normalize(new Vector3(-0.3f, 1f, -0.5f)),
    };

    static Material Sky() => new("Sky", "Sky");

    [Fact]
    public void TheSameFrameAgainIsTheSameView()
    {
        // The two frames are separate objects, so equality has to come from their values; the
        // material is shared on purpose.
        var sky = Sky();
        Assert.Equal(SkyView.Of(Frame(), sky, 1280, 720, 0.7f), SkyView.Of(Frame(), sky, 1280, 720, 0.7f));
    }

    // Each change that moves a sky pixel must make the picture of the sky be drawn again.
    [Theory]
    [InlineData("turned")]
    [InlineData("zoomed")]
    [InlineData("orthographic")]
    [InlineData("resized")]
    [InlineData("sun moved")]
    [InlineData("sun higher")]
    [InlineData("material edited")]
    [InlineData("other material")]
    public void AnythingTheSkyShowsChangesTheView(string change)
    {
        var sky = Sky();
        var before = SkyView.Of(Frame(), sky, 1280, 720, 0.7f);
        var d = Frame();
        int width = 1280;
        float sunHeight = 0.7f;
        switch (change)
        {
            case "turned": d.EngineForward = Vector3.Normalize(new Vector3(0.01f, 0f, 1f)); break;
            case "zoomed": d.FieldOfView = 40; break;
            case "orthographic": d.Orthographic = true; break;
            // One pixel less is enough, as the stored picture would no longer match the target.
            case "resized": width = 1279; break;
            case "sun moved": d.EngineSunDirection = Vector3.Normalize(new Vector3(0.3f, 1f, -0.5f)); break;
            case "sun higher": sunHeight = 0.8f; break;
            // The same material object is edited after the first view was taken, so a view
            // comparing only the reference would miss this.
            case "material edited": sky.SetColor("_Top", new ColorF(0.2f, 0.3f, 0.9f)); break;
            // The new material has the same names and settings, so only its being another object
            // can tell the views apart.
            case "other material": sky = Sky(); break;
        }
        Assert.NotEqual(before, SkyView.Of(d, sky, width, 720, sunHeight));
    }
}
