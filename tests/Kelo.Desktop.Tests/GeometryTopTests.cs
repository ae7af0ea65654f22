using System.Numerics;
using Kelo.Desktop.Rendering;

namespace Kelo.Desktop.Tests;

public class GeometryTopTests
{
    // An eye 1.7 units up looking along -Z (raylib's frame), 90 degrees of view on 720 rows: the row of a point
    // is 360 minus 360 times its rise over its depth.
    static DrawList Eye(bool orthographic = false) => new()
    {
        CameraPosition = new Vector3(0, 1.7f, 0), CameraTarget = new Vector3(0, 1.7f, -1), CameraUp = new Vector3(0f, 1f, 0f),
        FieldOfView = orthographic ? 4f : 90f, Orthographic = orthographic, Near = 0.1f,
    };

    static Vector3[] Box(Vector3 min, Vector3 max)
    {
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        return corners;
    }

    [Theory]
    // A figure 5 ahead reaching 0.7 above the eye; one level with it; a flat floor round the eye out to 20,
    // whose far edge is the highest it shows, below the middle; a box behind, seen nowhere.
    [InlineData(-1f, 0f, -5f, 1f, 2.4f, -4f, 360f - 360f * 0.7f / 4f)]
    [InlineData(-1f, 0f, -5f, 1f, 1.7f, -4f, 360f)]
    [InlineData(-20f, 0f, -20f, 20f, 0f, 20f, 360f + 360f * 1.7f / 20f)]
    [InlineData(-1f, 0f, 2f, 1f, 5f, 3f, 720f)]
    public void The_top_is_the_highest_visible_point_of_the_box_cut_at_the_near_plane(float x0, float y0, float z0, float x1, float y1, float z1, float row) =>
        Assert.Equal(row, GeometryTop.Row(Eye(), Box(new(x0, y0, z0), new(x1, y1, z1)), 720), 2);

    [Fact]
    public void A_box_reaching_over_the_eye_past_the_near_plane_reaches_off_the_top_and_orthographic_ignores_depth()
    {
        // A wall from behind the eye to ahead of it, higher than the eye: it covers the top of the view.
        Assert.True(GeometryTop.Row(Eye(), Box(new(-1, 0, -3), new(1, 4, 3)), 720) < 0);
        // Orthographic, 4 units tall: a point 1 over the eye is a quarter of the way down, far ahead or even behind (kept, to be safe).
        var ortho = Eye(orthographic: true);
        Assert.Equal(180f, GeometryTop.Row(ortho, Box(new(0, 0, -50), new(0, 2.7f, -50)), 720), 2);
        Assert.Equal(180f, GeometryTop.Row(ortho, Box(new(0, 0, 5), new(0, 2.7f, 5)), 720), 2);
        Assert.Throws<ArgumentException>(() => GeometryTop.Row(ortho, new Vector3[3], 720));
    }

    [Theory]
    // Two rows of margin off a top inside the target; none for a top at or above its edge, however far off
    // (a mesh whose box is not known reaches the lowest float, which once made the whole target background);
    // at most the whole target.
    [InlineData(300.7f, 298)]
    [InlineData(2.5f, 0)]
    [InlineData(-5f, 0)]
    [InlineData(float.MinValue, 0)]
    [InlineData(float.NegativeInfinity, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(720f, 718)]
    [InlineData(5000f, 720)]
    [InlineData(float.MaxValue, 720)]
    public void The_rows_above_a_top_keep_a_margin_and_stay_on_the_target(float top, int rows) =>
        Assert.Equal(rows, GeometryTop.RowsAbove(top, 720));
}
