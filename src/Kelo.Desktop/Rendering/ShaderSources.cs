namespace Kelo.Desktop.Rendering;

/// <summary>The GLSL 330 sources of the host's shaders: lit (CPU or GPU skinned) and sky.</summary>
public static class ShaderSources
{
    /// <summary>The most bones a GPU-skinned mesh may have (the size of the shader's bone array).</summary>
    public const int MaxGpuBones = 128;

    /// <summary>Vertex shader of plain and CPU-skinned meshes.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Skins the bind-pose vertex from the bone array: the position, and the normal through the inverse transpose
    // (as the cofactor matrix, whose columns are cross products of the other two; the determinant's sign keeps a
    // mirrored one outside): bones scaled unevenly would otherwise tilt normals towards the stretched axis and
    // light the swollen part flat and pale.
    const string SkinFunction = """
        void skin(out vec4 p, out vec3 n)
        {
            mat4 m4 = boneMatrices[int(vertexBoneIds.x)] * vertexBoneWeights.x
                    + boneMatrices[int(vertexBoneIds.y)] * vertexBoneWeights.y
                    + boneMatrices[int(vertexBoneIds.z)] * vertexBoneWeights.z
                    + boneMatrices[int(vertexBoneIds.w)] * vertexBoneWeights.w;
            p = m4 * vec4(vertexPosition, 1.0);
            mat3 m = mat3(m4);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            n = cofactor * vertexNormal;
            if (dot(m[0], cofactor[0]) < 0.0) n = -n;
        }
        """;

    /// <summary>Vertex shader that skins on the graphics card from a bone matrix array.</summary>
    public static readonly string SkinnedVertex = ("""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 boneMatrices[MAX_BONES];
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        """ + "\n" + SkinFunction + "\n" + """
        void main()
        {
            vec4 p;
            vec3 n;
            skin(p, n);
            fragPosition = vec3(matModel * p);
            fragNormal = vec3(matNormal * vec4(n, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * p;
        }
        """).Replace("MAX_BONES", Bones);

    // The lighting of a surface point, shared by the per-pixel and the per-vertex shaders so both light alike:
    // the scene's light as the key, a cool fill from the other side, a rim from behind the figure, ambient with a
    // little sky-to-ground change, and a soft contact shadow on upward faces round the foot of each caster;
    // material colour times vertex colour. Lit in linear light and returned as sRGB.
    const string Lighting = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec4 shadowCasters[MAX_CASTERS];
        uniform int shadowCasterCount;

        // Gamma 2 rather than 2.2: a square and a square root cost the software GL of CI machines a fraction of pow.
        vec3 toLinear(vec3 c) { return c * c; }

        // A caster darkens upward faces within a few centimetres of its ground point, softly out to its radius.
        float casterShade(vec4 c, vec3 position)
        {
            float h = position.y - c.y;
            float inBand = step(-0.05, h) * step(h, 0.02);
            float d = length((position.xz - c.xz) * vec2(1.0, 1.3)) / c.w;
            return 1.0 - inBand * 0.7 * (1.0 - smoothstep(0.1, 1.0, d));
        }

        vec3 shade(vec3 position, vec3 n, vec4 color)
        {
            vec3 v = normalize(viewPosition - position);
            // The light's direction arrives of unit length; fill and rim are fixed to it, not to each point.
            vec3 key = -lightDirection;
            float ndl = dot(n, key);
            // Mostly Lambert, with a little wrap so the shadow side is not flat.
            float diffuse = max(ndl, 0.0) * 0.85 + (ndl * 0.5 + 0.5) * 0.15;
            // Fill: from the side opposite the key, low, cool and weak, so the key's shadow side keeps its form.
            vec3 other = vec3(-key.x, 0.35, -key.z);
            float fillTerm = max(dot(n, other), 0.0);
            // Rim: seen along the outline, strongest on the side away from the key, as from a light behind.
            float edge = 1.0 - max(dot(n, v), 0.0);
            float rim = edge * edge * edge * (0.45 + 0.55 * max(dot(n, other), 0.0));
            // Ambient brighter from the sky than from the ground.
            float hemi = 0.65 + 0.3 * n.y;

            float shadow = 1.0;
            if (n.y > 0.7)
            {
        CASTERS
            }

            // A vertex colour's alpha is how much the material colour tints it (1 for all but masked parts such
            // as the white of an eye); transparency comes from the material alone. Colours are sRGB: lighting
            // adds in linear light and the sum goes back to sRGB, or the lit side washes out and the dark side muddies.
            vec3 base = toLinear(color.rgb * mix(vec3(1.0), colDiffuse.rgb, color.a));
            vec3 keyColor = toLinear(lightColor);
            vec3 ambient = toLinear(ambientColor);
            vec3 light = ambient * hemi * mix(0.45, 1.0, shadow) + keyColor * diffuse * shadow
                + (ambient * 0.3 + keyColor * 0.1) * vec3(0.85, 0.92, 1.1) * fillTerm;
            vec3 c = base * light + rim * (0.35 * keyColor + 0.5 * ambient) * 0.6;
            return sqrt(max(c, vec3(0.0)));
        }
        """;

    /// <summary>Fragment shader lit per pixel (see the lighting above) behind <see cref="LitVertex"/> and <see cref="SkinnedVertex"/>.</summary>
    public static readonly string LitFragment = LitFragmentFor(DrawList.MaxShadowCasters);

    /// <summary><see cref="LitFragment"/> for frames with at most one contact shadow caster.</summary>
    public static readonly string LitFragmentOneCaster = LitFragmentFor(1);

    static string LitFragmentFor(int casters) => ("""
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        out vec4 finalColor;
        """ + "\n" + Lighting + "\n" + """
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            finalColor = vec4(shade(fragPosition, n, fragColor), colDiffuse.a);
        }
        """).Replace("MAX_CASTERS", Casters).Replace("CASTERS", CasterStatements(casters));

    /// <summary>
    /// Vertex shader of plain and CPU-skinned meshes lit per vertex: for meshes whose triangles cover a few pixels
    /// each, where lighting a pixel rather than a corner changes nothing to see, and a software renderer would
    /// otherwise shade a whole block of pixels for each of thousands of tiny triangles and set up three vectors
    /// of each to interpolate rather than one.
    /// </summary>
    public static readonly string VertexLitVertex = VertexLitVertexFor(DrawList.MaxShadowCasters);

    /// <summary><see cref="VertexLitVertex"/> for frames with at most one contact shadow caster.</summary>
    public static readonly string VertexLitVertexOneCaster = VertexLitVertexFor(1);

    static string VertexLitVertexFor(int casters) => ("""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragLit;
        """ + "\n" + Lighting + "\n" + """
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            fragLit = shade(position, normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), vertexColor);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """).Replace("MAX_CASTERS", Casters).Replace("CASTERS", CasterStatements(casters));

    /// <summary>The GPU-skinning form of <see cref="VertexLitVertex"/>.</summary>
    public static readonly string SkinnedVertexLitVertex = SkinnedVertexLitVertexFor(DrawList.MaxShadowCasters);

    /// <summary><see cref="SkinnedVertexLitVertex"/> for frames with at most one contact shadow caster.</summary>
    public static readonly string SkinnedVertexLitVertexOneCaster = SkinnedVertexLitVertexFor(1);

    static string SkinnedVertexLitVertexFor(int casters) => ("""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 boneMatrices[MAX_BONES];
        out vec3 fragLit;
        """ + "\n" + Lighting + "\n" + SkinFunction + "\n" + """
        void main()
        {
            vec4 p;
            vec3 n;
            skin(p, n);
            fragLit = shade(vec3(matModel * p), normalize(vec3(matNormal * vec4(n, 0.0))), vertexColor);
            gl_Position = mvp * p;
        }
        """).Replace("MAX_CASTERS", Casters).Replace("CASTERS", CasterStatements(casters)).Replace("MAX_BONES", Bones);

    /// <summary>Fragment shader behind the per-vertex lit vertex shaders.</summary>
    public const string VertexLitFragment = """
        #version 330
        in vec3 fragLit;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragLit, colDiffuse.a); }
        """;

    static string Casters => DrawList.MaxShadowCasters.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // One statement a caster, each with its index written out, in place of a loop over the casters: a software
    // renderer runs a loop with a varying bound at several times the cost, on every floor pixel. It also works
    // out every statement whatever the count, so a frame with one caster is drawn by a shader with one statement.
    static string CasterStatements(int casters)
    {
        var b = new System.Text.StringBuilder();
        for (int i = 0; i < casters; i++)
            b.Append(System.Globalization.CultureInfo.InvariantCulture, $"        if (shadowCasterCount > {i}) shadow *= casterShade(shadowCasters[{i}], position);\n");
        return b.ToString();
    }
    static string Bones => MaxGpuBones.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Sky, drawn over the whole screen before the scene: each pixel's view direction (from the camera's basis,
    /// in the engine's frame) picks a gradient colour, a sun, clouds and stars; the rotation turns them about up.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform vec3 cameraForward;
        uniform vec2 tanHalfFov;
        uniform vec3 topColor;
        uniform vec3 bottomColor;
        uniform vec4 tint;
        uniform vec3 sunColor;
        uniform vec3 sunDirection;
        uniform vec3 sunDisc; // cosines of the disc's outer and inner radius, the glow's sharpness
        uniform float clouds;
        uniform float stars;
        uniform vec2 rotation; // cosine and sine of the turn about up
        out vec4 finalColor;

        // Sine-free hashes: the software GL of CI machines pays dearly for sin per pixel.
        float hash(vec3 p)
        {
            p = fract(p * 0.1031);
            p += dot(p, p.zyx + 31.32);
            return fract((p.x + p.y) * p.z);
        }
        float hash2(vec2 p)
        {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash2(i), hash2(i + vec2(1, 0)), f.x), mix(hash2(i + vec2(0, 1)), hash2(i + vec2(1, 1)), f.x), f.y);
        }
        float fbm(vec2 p) { return noise(p) * 0.55 + noise(p * 2.1 + 3.1) * 0.28 + noise(p * 4.3 + 7.7) * 0.17; }

        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(cameraForward + cameraRight * ndc.x * tanHalfFov.x + cameraUp * ndc.y * tanHalfFov.y);
            vec3 d = vec3(rotation.x * dir.x - rotation.y * dir.z, dir.y, rotation.y * dir.x + rotation.x * dir.z);
            float h = d.y;
            if (h < 0.0)
            {
                // Below the horizon: a darker ground haze, nothing else (scenes put a floor there anyway).
                finalColor = vec4(mix(bottomColor, bottomColor * 0.55, clamp(-h * 3.0, 0.0, 1.0)) * tint.rgb, 1.0);
                return;
            }
            vec3 col = mix(bottomColor, topColor, pow(h, 0.55));

            float cosSun = dot(d, sunDirection);
            float disc = smoothstep(sunDisc.x, sunDisc.y, cosSun);
            float glow = pow(max(cosSun, 0.0), sunDisc.z) * 0.35;
            col += sunColor * glow;

            float cover = 0.0;
            if (clouds > 0.01)
            {
                vec2 uv = d.xz / (h + 0.12) * 1.3;
                float n = fbm(uv);
                cover = smoothstep(1.0 - clouds, 1.0 - clouds + 0.35, n) * smoothstep(0.0, 0.12, h) * min(clouds * 3.0, 1.0);
                vec3 cloudColor = mix(vec3(0.95), bottomColor, 0.35) * (0.75 + 0.35 * sunColor) * (0.6 + 0.4 * max(topColor.b * 1.5, 0.4));
                col = mix(col, cloudColor, cover * 0.85);
            }
            col = mix(col, sunColor * 1.2, disc * (1.0 - cover * 0.8));

            if (stars > 0.0)
            {
                vec3 cell = floor(d * 180.0);
                col += vec3(step(0.9975, hash(cell)) * stars * smoothstep(0.0, 0.25, h) * (1.0 - cover));
            }

            finalColor = vec4(col * tint.rgb, 1.0);
        }
        """;
}
