using System.Numerics;
using Kelo.Desktop.Rendering;
using Material = Kelo.Engine.Rendering.Material;

namespace Kelo.Desktop.Tests;

public class SkyChoiceTests
{
    static readonly Material Sky = new("Sky", "Sky");

    static SkyView Facing(float x) => SkyView.Of(new DrawList
    {
        HasCamera = true, EngineRight = new Vector3(1f, 0f, 0f), EngineUp = new Vector3(0f, 1f, 0f),
        EngineForward = Vector3.Normalize(new Vector3(x, 0f, 1f)), FieldOfView = 45, EngineSunDirection = new Vector3(0f, 1f, 0f),
    }, Sky, 1280, 720, 0.7f);

    // A camera that moves every frame never pays for a whole picture; one that stops gets its picture on the
    // second frame it stands still and copies it from then on; a new view after that is drawn behind the meshes.
    [Fact]
    public void A_moving_view_is_drawn_behind_the_meshes_and_a_still_one_from_its_picture()
    {
        SkyView? last = null, pictured = null;
        var seen = new List<SkyDrawing>();
        foreach (float x in new[] { 0f, 0.1f, 0.2f, 0.2f, 0.2f, 0.2f, 0.3f, 0.2f })
        {
            var view = Facing(x);
            var drawing = SkyChoice.Of(view, last, pictured);
            if (drawing == SkyDrawing.PictureAgain) pictured = view;
            last = view;
            seen.Add(drawing);
        }
        Assert.Equal(new[]
        {
            SkyDrawing.BehindMeshes, SkyDrawing.BehindMeshes, SkyDrawing.BehindMeshes, SkyDrawing.PictureAgain,
            SkyDrawing.FromPicture, SkyDrawing.FromPicture, SkyDrawing.BehindMeshes, SkyDrawing.FromPicture,
        }, seen);
    }
}
