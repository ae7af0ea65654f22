using System.Numerics;
using Kelo.Engine.Rendering;
using Raylib_cs;

namespace Kelo.Desktop.Rendering;

/// <summary>
/// The host's font: DejaVu Sans from the system when present (ASCII, Latin-1 and a few marks such as dashes,
/// bullets and arrows), raylib's own font otherwise. Draws 2D text and 3D text as glyph quads in the world.
/// </summary>
public sealed unsafe class TextRenderer : IDisposable
{
    /// <summary>Where Debian's fonts-dejavu-core puts the font.</summary>
    public const string DejaVuSans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    const int AtlasSize = 40;
    readonly bool _owned;

    /// <summary>The loaded font.</summary>
    public Font Font { get; }
    /// <summary>Extra space between letters (raylib's built-in font needs one pixel).</summary>
    public float Spacing { get; }

    /// <summary>Loads the font.</summary>
    public TextRenderer()
    {
        if (File.Exists(DejaVuSans))
        {
            var codepoints = new List<int>();
            for (int c = 32; c < 127; c++) codepoints.Add(c);
            for (int c = 160; c < 256; c++) codepoints.Add(c);
            codepoints.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x20AC, 0x2713]);
            var cps = codepoints.ToArray();
            Font = Raylib.LoadFontEx(DejaVuSans, AtlasSize, cps, cps.Length);
            _owned = Raylib.IsFontValid(Font);
        }
        if (!_owned)
        {
            Font = Raylib.GetFontDefault();
            Spacing = 1;
        }
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
        if (_owned) _shapesFromAtlas = DrawShapesFromAtlas(Font.Texture);
    }

    readonly bool _shapesFromAtlas;

    // raylib leaves a small white square in the bottom right corner of a font atlas it makes. Rectangles drawn
    // from it share the text's texture, so a panel of buttons and labels is one draw call instead of one per
    // change between a rectangle and a text, which a software renderer pays for each. Only when the square is there.
    static bool DrawShapesFromAtlas(Raylib_cs.Texture2D atlas)
    {
        var image = Raylib.LoadImageFromTexture(atlas);
        bool white = image.Width == atlas.Width && image.Height == atlas.Height;
        for (int y = atlas.Height - 3; white && y < atlas.Height; y++)
            for (int x = atlas.Width - 3; white && x < atlas.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                white = c.R == 255 && c.G == 255 && c.B == 255 && c.A == 255;
            }
        Raylib.UnloadImage(image);
        // The middle pixel of the square: filtered reads at its edges still only meet white.
        if (white) Raylib.SetShapesTexture(atlas, new Rectangle(atlas.Width - 2, atlas.Height - 2, 1, 1));
        return white;
    }

    /// <summary>Width of a text in pixels at a size.</summary>
    public float Measure(string text, float size) => Raylib.MeasureTextEx(Font, text, size, Spacing).X;

    /// <summary>Draws a line of text with its top-left corner at a point.</summary>
    public void Draw(string text, Vector2 topLeft, float size, Color color) =>
        Raylib.DrawTextEx(Font, text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, Spacing, color);

    /// <summary>
    /// Draws a 3D text on its object's local XY plane (x to the right, y up), so that it reads correctly for a
    /// viewer looking along the object's forward. Lines break at '\n'. Call inside the 3D mode.
    /// </summary>
    public void Draw3D(Text3D text)
    {
        string s = text.Text;
        float scale = text.CharacterSize / Font.BaseSize;
        int lines = 1;
        float widest = 0, width = 0;
        foreach (char ch in s)
        {
            if (ch == '\n') { lines++; widest = MathF.Max(widest, width); width = 0; continue; }
            width += Advance(ch);
        }
        widest = MathF.Max(widest, width) * scale;
        float lineHeight = Font.BaseSize * scale;
        float blockHeight = lines * lineHeight;
        (float x0, float top) = text.Anchor switch
        {
            TextAnchor.LowerCenter => (-widest * 0.5f, blockHeight),
            TextAnchor.UpperLeft => (0f, 0f),
            _ => (-widest * 0.5f, blockHeight * 0.5f),
        };

        var m = text.Transform.LocalToWorldMatrix;
        var color = text.Color.ToColor32();
        Rlgl.SetTexture(Font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float penX = 0, penY = 0;
        float tw = Font.Texture.Width, th = Font.Texture.Height;
        int pad = Font.GlyphPadding;
        foreach (char ch in s)
        {
            if (ch == '\n') { penX = 0; penY += Font.BaseSize; continue; }
            int gi = Raylib.GetGlyphIndex(Font, ch);
            var rec = Font.Recs[gi];
            var g = Font.Glyphs[gi];
            if (ch != ' ')
            {
                float gx = penX + g.OffsetX - pad, gy = penY + g.OffsetY - pad;
                float gw = rec.Width + 2 * pad, gh = rec.Height + 2 * pad;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                Rlgl.CheckRenderBatchLimit(4);
                Corner(m, x0 + gx * scale, top - gy * scale, u0, v0);
                Corner(m, x0 + gx * scale, top - (gy + gh) * scale, u0, v1);
                Corner(m, x0 + (gx + gw) * scale, top - (gy + gh) * scale, u1, v1);
                Corner(m, x0 + (gx + gw) * scale, top - gy * scale, u1, v0);
            }
            penX += Advance(ch);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    float Advance(char ch)
    {
        int gi = Raylib.GetGlyphIndex(Font, ch);
        var g = Font.Glyphs[gi];
        return (g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[gi].Width) + Spacing;
    }

    static void Corner(in Matrix4x4 m, float x, float y, float u, float v)
    {
        var p = RaylibSpace.Point(Vector3.Transform(new Vector3(x, y, 0), m));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Frees the font when it was loaded from a file.</summary>
    public void Dispose()
    {
        if (_shapesFromAtlas)
            Raylib.SetShapesTexture(new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        if (_owned) Raylib.UnloadFont(Font);
    }
}
