using System.Numerics;
using Kelo.Crowd;
using Kelo.Engine.Math;
using Kelo.Engine.Rendering;

namespace Kelo.Tests.Crowd;

public class ImpostorTests
{
    [Theory]
    // Straight in front, then a turn to the figure's right, behind, and just either side of the halfway line.
    [InlineData(0f, 1f, 0f, 1, 0, false)]
    [InlineData(1f, 0f, 0f, 1, 2, false)]
    [InlineData(0f, -1f, 0f, 1, 4, false)]
    [InlineData(0.40f, 1f, 0f, 1, 0, false)]   // 21.8 degrees: still the front
    [InlineData(0.43f, 1f, 0f, 1, 1, false)]   // 23.3 degrees: the next angle
    // From the figure's left: its right side's cell mirrored.
    [InlineData(-1f, 0f, 0f, 1, 2, true)]
    [InlineData(-0.43f, 1f, 0f, 1, 1, true)]
    // Poses: the nearest baked phase, wrapping past the last one back to the first.
    [InlineData(0f, 1f, 0.24f, 4, 5 * 1, false)]
    [InlineData(0f, 1f, 0.49f, 4, 5 * 2, false)]
    [InlineData(1f, 0f, 0.90f, 4, 5 * 0 + 2, false)]
    [InlineData(1f, 0f, 1.30f, 4, 5 * 1 + 2, false)]
    [InlineData(1f, 0f, -0.25f, 4, 5 * 3 + 2, false)]
    // Mirrored, the pose is half a motion on: the other foot forward.
    [InlineData(-1f, 0f, 0.24f, 4, 5 * 3 + 2, true)]
    [InlineData(0f, 1f, 0.6f, 1, 0, false)]    // one pose: phase does not matter
    public void The_cell_is_the_nearest_baked_angle_and_pose(float x, float z, float phase, int poses, int cell, bool mirrored) =>
        Assert.Equal((cell, mirrored), ImpostorCells.Cell(new Vector3(x, 5f, z), phase, poses));

    [Fact]
    public void A_viewer_straight_above_gets_the_front_and_a_figure_without_poses_is_refused()
    {
        Assert.Equal((0, false), ImpostorCells.Cell(new Vector3(0f, 3f, 0f), 0.3f, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => ImpostorCells.Cell(Vector3.UnitZ, 0f, 0));
    }

    // A flat upright card facing +z from x -0.2..0.2 and y 0.4..1.6 (piece 0, red, tinted), and a narrow one
    // off to +x at y 0.9..1.1 (piece 1, green, untinted), on one bone.
    static CoarseGeometry Cards()
    {
        var g = new CoarseGeometry(8, new[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 });
        Vector3[] corners =
        {
            new(-0.2f, 0.4f, 0f), new(0.2f, 0.4f, 0f), new(0.2f, 1.6f, 0f), new(-0.2f, 1.6f, 0f),
            new(0.3f, 0.9f, 0f), new(0.4f, 0.9f, 0f), new(0.4f, 1.1f, 0f), new(0.3f, 1.1f, 0f),
        };
        for (int i = 0; i < 8; i++)
        {
            g.Positions[i] = corners[i];
            g.Normals[i] = Vector3.UnitZ;
            g.Colors[i] = i < 4 ? new Vector4(200f, 40f, 40f, 255f) : new Vector4(40f, 200f, 40f, 0f);
            g.Piece[i] = i < 4 ? 0 : 1;
            g.Weights[i] = new BoneWeight4 { Weight0 = 1f };
        }
        return g;
    }

    static (int X, int Y) Texel(BakedCells cells, float right, float up) =>
        ((int)((right / cells.Width + 0.5f) * ImpostorAtlas.CellWidth), (int)((cells.Bottom + cells.Height - up) / cells.Height * ImpostorAtlas.CellHeight));

    [Fact]
    public void The_bake_puts_colour_piece_and_normal_where_the_mesh_is_and_nothing_elsewhere()
    {
        var g = Cards();
        var cells = ImpostorBaker.Bake(g, g.Weights, new[] { new[] { Matrix4x4.Identity } });

        Assert.Equal(ImpostorBaker.BakedAngles, cells.Count);
        // The box holds the figure from its feet (the origin) to its top.
        Assert.InRange(cells.Bottom, -0.1f, 0f);
        Assert.InRange(cells.Bottom + cells.Height, 1.6f, 1.8f);
        // Seen from the front (angle 0, looking along -z) the viewer's right is the card's -x.
        var (mx0, my0) = Texel(cells, -0.18f, 0.45f);
        var (mx1, my1) = Texel(cells, 0.18f, 1.55f);
        var (sx0, sy0) = Texel(cells, -0.38f, 1.08f);
        var (sx1, sy1) = Texel(cells, -0.32f, 0.92f);
        var (ox0, oy0) = Texel(cells, -0.45f, 1.65f);
        var (ox1, oy1) = Texel(cells, 0.25f, 0.35f);
        int gap0 = Texel(cells, -0.27f, 0f).X, gap1 = Texel(cells, -0.23f, 0f).X;
        for (int y = 0; y < ImpostorAtlas.CellHeight; y++)
            for (int x = 0; x < ImpostorAtlas.CellWidth; x++)
            {
                bool big = x >= mx0 && x <= mx1 && y >= my1 && y <= my0;
                bool small = x >= sx0 && x <= sx1 && y >= sy0 && y <= sy1;
                if (big || small) Assert.True(cells.Covered(0, x, y), $"({x}, {y}) should show a card");
                bool outside = x < ox0 || x > ox1 || y < oy0 || y > oy1 || (x > gap0 && x < gap1);
                if (outside) Assert.False(cells.Covered(0, x, y), $"({x}, {y}) should be empty");
            }
        // Grey level, the normal facing the viewer (x and y at the middle), piece 0 with its tint.
        var (cx, cy) = Texel(cells, 0f, 1f);
        int o = BakedCells.Offset(0, cx, cy);
        Assert.Equal(new byte[] { 93, 128, 128, 1 + 128 }, cells.Texels[o..(o + 4)]);
        // The small card: piece 1, untinted.
        var (gx2, gy2) = Texel(cells, -0.35f, 1f);
        Assert.Equal(2, cells.Texels[BakedCells.Offset(0, gx2, gy2) + 3]);

        // From behind (angle 4) the cards show their backs: the small card is on the viewer's right.
        var (bx, by) = Texel(cells, 0.35f, 1f);
        Assert.True(cells.Covered(4, bx, by));
        Assert.False(cells.Covered(4, gx2, gy2));
        // Edge on (angle 2) a card of no thickness covers at most a column.
        int covered = 0;
        for (int y = 0; y < ImpostorAtlas.CellHeight; y++)
            for (int x = 0; x < ImpostorAtlas.CellWidth; x++)
                if (cells.Covered(2, x, y)) covered++;
        Assert.InRange(covered, 0, ImpostorAtlas.CellHeight);
    }

    [Fact]
    public void Each_pose_is_baked_posed_and_the_atlas_stores_cells_where_it_reserved_them()
    {
        var g = Cards();
        // The second pose lifts the cards by half a metre: the box grows to hold both poses.
        var cells = ImpostorBaker.Bake(g, g.Weights, new[] { new[] { Matrix4x4.Identity }, new[] { Matrix4x4.CreateTranslation(0f, 0.5f, 0f) } });
        Assert.Equal(2 * ImpostorBaker.BakedAngles, cells.Count);
        Assert.InRange(cells.Bottom + cells.Height, 2.1f, 2.3f);
        var (x, low) = Texel(cells, 0f, 0.5f);
        Assert.True(cells.Covered(0, x, low));
        Assert.False(cells.Covered(ImpostorBaker.BakedAngles, x, low));

        var atlas = new ImpostorAtlas();
        atlas.Reserve(ImpostorAtlas.CellsPerPage - 3);
        var (page, first) = atlas.Reserve(cells.Count);
        Assert.Equal((1, 0), (page, first)); // no room left on the first page
        atlas.Store(page, first, cells);
        int cell = first + 1 * ImpostorBaker.BakedAngles;
        var (_, high) = Texel(cells, 0f, 1.5f);
        int at = ((cell / ImpostorAtlas.Columns * ImpostorAtlas.CellHeight + high) * ImpostorAtlas.PageWidth + cell % ImpostorAtlas.Columns * ImpostorAtlas.CellWidth + x) * 4;
        Assert.Equal(1 + 128, atlas.Pages[1].Texels[at + 3]);
        Assert.Equal(1, atlas.Pages[1].Version);
        Assert.Throws<ArgumentOutOfRangeException>(() => atlas.Reserve(ImpostorAtlas.CellsPerPage + 1));
    }

    [Fact]
    public void Palette_rows_hold_each_members_tints_and_are_reused_after_release()
    {
        var atlas = new ImpostorAtlas();
        var rows = Enumerable.Range(0, 100).Select(_ => atlas.RentRow()).ToArray();
        Assert.Equal(rows.Length, rows.Distinct().Count());
        Assert.True(atlas.PaletteRows >= 100);
        atlas.SetRow(rows[70], new[] { new ColorF(1f, 0f, 0f), new ColorF(0f, 0f, 1f) });
        int at = rows[70] * ImpostorAtlas.PaletteWidth * 4;
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255 }, atlas.Palettes[at..(at + 12)]);
        atlas.ReturnRow(rows[5]);
        Assert.Equal(rows[5], atlas.RentRow());
    }

    [Theory]
    // (first cell, count) marked in turn, then the rows an uploader is sent.
    [InlineData(new[] { 0, 5 }, 0, ImpostorAtlas.CellHeight)]
    [InlineData(new[] { ImpostorAtlas.Columns - 1, 2 }, 0, 2 * ImpostorAtlas.CellHeight)]
    [InlineData(new[] { 3 * ImpostorAtlas.Columns, 1, ImpostorAtlas.Columns, 1 }, ImpostorAtlas.CellHeight, 4 * ImpostorAtlas.CellHeight)]
    public void A_page_hands_an_uploader_the_rows_its_marked_cells_changed_once(int[] marks, int top, int bottom)
    {
        var page = new ImpostorPage();
        int version = page.Version;
        for (int i = 0; i < marks.Length; i += 2) page.MarkChanged(marks[i], marks[i + 1]);

        Assert.Equal(version + marks.Length / 2, page.Version);
        Assert.True(page.TakeChangedRows(out int t, out int b));
        Assert.Equal((top, bottom), (t, b));
        Assert.False(page.TakeChangedRows(out _, out _));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Bakes_beyond_the_bakers_wait_their_turn_and_every_one_lands(int bakers)
    {
        var world = new Kelo.Engine.Scene.World();
        var impostors = CrowdImpostors.For(world);
        impostors.MaxBakers = bakers;
        var g = Cards();
        var figures = Enumerable.Range(0, 40)
            .Select(i => impostors.Request(g, "walk" + i, g.Weights, new[] { new[] { Matrix4x4.CreateTranslation(0f, i * 0.01f, 0f) } }, 1.6f))
            .ToList();
        for (int frame = 0; frame < 2000 && impostors.BakingCount > 0; frame++)
        {
            Thread.Sleep(1);
            impostors.Run(world);
        }
        Assert.Equal(0, impostors.BakingCount);
        Assert.All(figures, f => Assert.True(f.Ready && !f.Failed));
        Assert.Equal(40, figures.Select(f => (f.Page, f.FirstCell)).Distinct().Count());
    }
}
