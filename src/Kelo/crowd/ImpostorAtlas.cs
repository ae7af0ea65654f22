using Kelo.Engine.Math;

namespace Kelo.Crowd;

/// <summary>
/// The pictures far crowd members are drawn from: pages of <see cref="PageWidth"/> by <see cref="PageHeight"/>
/// texels cut into cells of <see cref="CellWidth"/> by <see cref="CellHeight"/>, one cell per view angle and
/// pose of a baked figure (see <see cref="ImpostorBaker"/>), plus one row of piece tints per member, so the
/// many people who share a figure share its cells and differ only in their row. One RGBA texture a page (see
/// <see cref="ImpostorPage.Texels"/>), read texel for texel (never filtered: a piece number does not blend).
/// The desktop uploads the rows of a page that changed (<see cref="ImpostorPage.TakeChangedRows"/>) when its
/// <see cref="ImpostorPage.Version"/> moves.
/// </summary>
public sealed class ImpostorAtlas
{
    /// <summary>Texels across a cell.</summary>
    public const int CellWidth = 32;
    /// <summary>Texels up a cell: a standing person is about twice as tall as the room a stride takes.</summary>
    public const int CellHeight = 64;
    /// <summary>Texels across a page.</summary>
    public const int PageWidth = 2048;
    /// <summary>Texels up a page.</summary>
    public const int PageHeight = 1024;
    /// <summary>Cells in a row of a page.</summary>
    public const int Columns = PageWidth / CellWidth;
    /// <summary>Cells a page holds.</summary>
    public const int CellsPerPage = Columns * (PageHeight / CellHeight);
    /// <summary>Tints a member's row holds: one per piece of its figure (a dressed person has about a dozen).</summary>
    public const int PaletteWidth = 32;

    readonly List<ImpostorPage> _pages = new();
    int _nextCell;
    byte[] _palettes = new byte[PaletteWidth * 4 * 64];
    readonly Stack<int> _freeRows = new();
    int _rows;

    /// <summary>The pages, in the order cells were handed out.</summary>
    public IReadOnlyList<ImpostorPage> Pages => _pages;

    /// <summary>Members' piece tints, sRGB RGBA bytes, <see cref="PaletteWidth"/> to a row, <see cref="PaletteRows"/> rows.</summary>
    public byte[] Palettes => _palettes;

    /// <summary>Rows of <see cref="Palettes"/> (it grows by doubling).</summary>
    public int PaletteRows => _palettes.Length / (PaletteWidth * 4);

    /// <summary>Moves whenever a row of <see cref="Palettes"/> changes.</summary>
    public int PaletteVersion { get; private set; }

    /// <summary>
    /// Room for <paramref name="cells"/> consecutive cells of one page: the page and its first cell. A figure
    /// that does not fit in what is left of the last page starts a new one.
    /// </summary>
    public (int Page, int FirstCell) Reserve(int cells)
    {
        if (cells <= 0 || cells > CellsPerPage) throw new ArgumentOutOfRangeException(nameof(cells), cells, $"A figure takes 1 to {CellsPerPage} cells.");
        if (_pages.Count == 0 || _nextCell + cells > CellsPerPage)
        {
            _pages.Add(new ImpostorPage());
            _nextCell = 0;
        }
        int first = _nextCell;
        _nextCell += cells;
        return (_pages.Count - 1, first);
    }

    /// <summary>Copies a baked figure's cells into its place and marks the page changed.</summary>
    public void Store(int page, int firstCell, BakedCells cells)
    {
        var p = _pages[page];
        Write(p, firstCell, cells);
        p.MarkChanged(firstCell, cells.Count);
    }

    /// <summary>
    /// Copies a baked figure's cells into its place on a page without marking it changed: safe on a worker for
    /// cells reserved for that figure alone, since no other figure's texels are touched; the frame thread then
    /// marks them (<see cref="ImpostorPage.MarkChanged"/>), and a page uploaded meanwhile shows nothing in cells
    /// no member draws yet.
    /// </summary>
    public static void Write(ImpostorPage p, int firstCell, BakedCells cells)
    {
        ArgumentNullException.ThrowIfNull(p);
        ArgumentNullException.ThrowIfNull(cells);
        for (int c = 0; c < cells.Count; c++)
        {
            int cell = firstCell + c;
            int x0 = cell % Columns * CellWidth, y0 = cell / Columns * CellHeight;
            for (int y = 0; y < CellHeight; y++)
            {
                int from = (c * CellHeight + y) * CellWidth * 4;
                int to = ((y0 + y) * PageWidth + x0) * 4;
                Array.Copy(cells.Texels, from, p.Texels, to, CellWidth * 4);
            }
        }
    }

    /// <summary>A palette row for a member; rows are reused once released.</summary>
    public int RentRow()
    {
        if (_freeRows.Count > 0) return _freeRows.Pop();
        if (_rows == PaletteRows) Array.Resize(ref _palettes, _palettes.Length * 2);
        return _rows++;
    }

    /// <summary>Gives a row back.</summary>
    public void ReturnRow(int row) => _freeRows.Push(row);

    /// <summary>Writes a member's piece tints into its row (pieces past <see cref="PaletteWidth"/> stay white).</summary>
    public void SetRow(int row, IReadOnlyList<ColorF> tints)
    {
        int at = row * PaletteWidth * 4;
        for (int i = 0; i < PaletteWidth; i++)
        {
            var c = i < tints.Count ? tints[i].ToColor32() : new Color32(255, 255, 255);
            _palettes[at + i * 4] = c.R;
            _palettes[at + i * 4 + 1] = c.G;
            _palettes[at + i * 4 + 2] = c.B;
            _palettes[at + i * 4 + 3] = 255;
        }
        PaletteVersion++;
    }
}

/// <summary>One page of an <see cref="ImpostorAtlas"/>: an RGBA texture of its size, rows from the top.</summary>
public sealed class ImpostorPage
{
    /// <summary>
    /// Per texel: R the untinted colour as a grey level (sRGB; the generated pieces' own colours are greys, their
    /// hue is the tint), G and B the normal's x and y in the cell's view frame (x right, y up, * 0.5 + 0.5; z,
    /// towards the viewer, follows), A the piece: 0 where the figure is not, else the piece number plus one, with
    /// 128 added where the piece's tint applies.
    /// </summary>
    public readonly byte[] Texels = new byte[ImpostorAtlas.PageWidth * ImpostorAtlas.PageHeight * 4];
    /// <summary>Moves whenever cells are stored.</summary>
    public int Version;

    int _changedTop = int.MaxValue, _changedBottom;

    /// <summary>Marks cells changed: the version moves and their rows join the ones to upload.</summary>
    public void MarkChanged(int firstCell, int count)
    {
        if (count <= 0) return;
        _changedTop = Math.Min(_changedTop, firstCell / ImpostorAtlas.Columns * ImpostorAtlas.CellHeight);
        _changedBottom = Math.Max(_changedBottom, ((firstCell + count - 1) / ImpostorAtlas.Columns + 1) * ImpostorAtlas.CellHeight);
        Version++;
    }

    /// <summary>
    /// The texel rows changed since the last call, from <paramref name="top"/> up to but not including
    /// <paramref name="bottom"/> (false when none did): for an uploader that sends only those rows.
    /// </summary>
    public bool TakeChangedRows(out int top, out int bottom)
    {
        (top, bottom) = (_changedTop, _changedBottom);
        _changedTop = int.MaxValue;
        _changedBottom = 0;
        return top < bottom;
    }
}
