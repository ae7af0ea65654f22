namespace Kelo.Desktop.Rendering;

/// <summary>
/// The GLSL of the crowd's pictures (<see cref="ImpostorRenderer"/>). The fragment shader is the lit fragment
/// shader itself, fed from the atlas instead of from vertex attributes: its inputs become globals that a new
/// main fills from the texel (grey level, whether the piece is tinted, normal turned from the cell's view frame
/// into the world, the member's tint for the texel's piece) before running the lit main. A picture is then lit by the same light,
/// fill, rim and ambient as the mesh it stands in for, and follows any change made to that shader.
/// </summary>
public static class ImpostorShaderSource
{
    /// <summary>Vertex shader: world-space quads, the cell's view frame in the normal and tangent.</summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 cellTexCoord;
        out float paletteRow;
        out float mirrored;
        out vec3 viewToward;
        out vec3 viewRight;
        void main()
        {
            fragPosition = vertexPosition;
            cellTexCoord = vertexTexCoord;
            paletteRow = vertexTexCoord2.y;
            mirrored = vertexTexCoord2.x;
            viewToward = vertexNormal;
            viewRight = vertexTangent.xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // What the lit fragment shader reads from its vertices and material, and what it is made to read instead.
    static readonly (string Lit, string Picture)[] Rewrites =
    {
        ("in vec3 fragNormal;", "vec3 fragNormal;"),
        ("in vec4 fragColor;", "vec4 fragColor;"),
        ("uniform vec4 colDiffuse;", "vec4 colDiffuse;"),
        // A quad faces the viewer whichever way its corners turn; the normal comes from the texel.
        ("if (!gl_FrontFacing) n = -n;", ""),
        ("void main()", "void litMain()"),
    };

    const string PictureMain = """

        in vec2 cellTexCoord;
        in float paletteRow;
        in float mirrored;
        in vec3 viewToward;
        in vec3 viewRight;
        uniform sampler2D texture0; // grey, normal x and y in the cell's view frame, piece (+ 128: tinted)
        uniform sampler2D texture2; // one row of piece tints per member

        void main()
        {
            vec4 texel = texture(texture0, cellTexCoord);
            int code = int(texel.a * 255.0 + 0.5);
            if (code == 0) discard;
            int piece = (code & 127) - 1;
            vec2 xy = texel.gb * 2.0 - 1.0;
            if (mirrored > 0.5) xy.x = -xy.x;
            // The texels kept are the ones facing the viewer: z is the positive root.
            vec3 v = vec3(xy, sqrt(max(0.0, 1.0 - dot(xy, xy))));
            fragNormal = v.x * viewRight + v.y * vec3(0.0, 1.0, 0.0) + v.z * viewToward;
            fragColor = vec4(vec3(texel.r), code >= 128 ? 1.0 : 0.0);
            colDiffuse = vec4(texture(texture2, vec2((float(piece) + 0.5) / PALETTE_WIDTH, paletteRow)).rgb, 1.0);
            litMain();
        }
        """;

    /// <summary>The fragment shader made from <paramref name="litFragment"/>; throws when that shader no longer has a line this relies on.</summary>
    public static string Fragment(string litFragment)
    {
        ArgumentNullException.ThrowIfNull(litFragment);
        var s = litFragment;
        foreach (var (lit, picture) in Rewrites)
        {
            if (!s.Contains(lit, StringComparison.Ordinal))
                throw new InvalidOperationException($"The lit fragment shader has no '{lit}', which the crowd's pictures rewrite.");
            s = s.Replace(lit, picture, StringComparison.Ordinal);
        }
        return s + PictureMain.Replace("PALETTE_WIDTH", Kelo.Crowd.ImpostorAtlas.PaletteWidth.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}
