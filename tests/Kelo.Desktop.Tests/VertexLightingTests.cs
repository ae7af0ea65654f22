using System.Numerics;
using Kelo.Desktop.Rendering;

namespace Kelo.Desktop.Tests;

public class VertexLightingTests
{
    [Fact]
    public void The_mean_edge_is_the_leg_of_a_right_triangle_of_the_mean_area_and_skips_bad_indices()
    {
        // Two right triangles with legs 1 and 3 (areas 0.5 and 4.5): mean area 2.5, so a leg of sqrt(5).
        Vector3[] positions = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(10, 0, 0), new(13, 0, 0), new(10, 0, 3)];
        Assert.Equal(MathF.Sqrt(5f), VertexLighting.MeanEdge(positions, [0, 1, 2, 3, 4, 5]), 5);
        // A triangle pointing past the vertices and a trailing partial triangle count for nothing.
        Assert.Equal(1f, VertexLighting.MeanEdge(positions, [0, 1, 2, 0, 1, 99, 4, 5]), 5);
        Assert.Equal(0f, VertexLighting.MeanEdge(positions, []));
    }

    [Fact]
    public void A_figure_in_the_creator_is_lit_per_vertex_and_close_up_per_pixel()
    {
        // 40 degrees of view on 720 pixels: a 1.75 m figure 5 m away is about 350 pixels tall.
        var d = new DrawList { FieldOfView = 40f, Near = 0.1f };
        float far = VertexLighting.PixelsPerUnit(d, 5f, 720);
        Assert.InRange(1.75f * far, 340f, 355f);
        // A body's triangles, a centimetre across, are two pixels there; at 40 cm about thirty.
        Assert.True(VertexLighting.Chooses(0.012f, far));
        Assert.False(VertexLighting.Chooses(0.012f, VertexLighting.PixelsPerUnit(d, 0.4f, 720)));
        // Behind or inside the near plane counts as at it, never as infinitely large or negative.
        Assert.Equal(VertexLighting.PixelsPerUnit(d, 0.1f, 720), VertexLighting.PixelsPerUnit(d, -3f, 720));
        // A floor of one large quad never is; nor is a mesh without triangles.
        Assert.False(VertexLighting.Chooses(20f, far));
        Assert.False(VertexLighting.Chooses(0f, far));

        // Orthographic: the view's height in units over the target's height, whatever the depth.
        var ortho = new DrawList { Orthographic = true, FieldOfView = 4f };
        Assert.Equal(180f, VertexLighting.PixelsPerUnit(ortho, 100f, 720));
    }
}
