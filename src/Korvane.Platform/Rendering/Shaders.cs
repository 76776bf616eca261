namespace Korvane.Platform.Rendering;

/// <summary>
/// The renderer's GLSL 330 programs. Lighting happens in linear light: colours arrive as sRGB and are
/// linearised (uniforms on the CPU, textures and vertex colours here), then the result is encoded
/// back to sRGB. Diffuse light is a softened Lambert (wrapped) so flat faces turned away from the sun
/// still read; ambient is a sky/ground hemisphere; the sun is shadowed through a PCF-filtered map.
/// </summary>
internal static class Shaders
{
    /// <summary>Compiles an instanced program and points the library's instance attribute at it.</summary>
    public static unsafe Raylib_cs.Shader LoadInstanced(string vertex, string fragment)
    {
        Raylib_cs.Shader s = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        s.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] = Raylib_cs.Raylib.GetShaderLocationAttrib(s, "instanceTransform");
        return s;
    }

    // Instance matrices sit at a fixed location past the library's standard attributes: the
    // library binds them on the mesh's vertex array, where a clash would corrupt later plain draws.

    private const string LitVaryings = """
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLightPos;
        flat out vec2 fragCell;
        """;

    public const string LitVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec4 uvTransform;
        """ + LitVaryings + """

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            fragCell = vertexTexCoord2;
            fragLightPos = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Per-instance attributes of the instanced programs (see InstanceStream): the model matrix at
    // 10–13, the base colour and the emissive colour (both linear) at 14 and 15. Programs that take
    // colours per instance pass them to the fragment program flat, the emissive one with the
    // lighting switch in w.
    private const string InstanceColours = """
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instanceEmissive;
        flat out vec4 fragBase;
        flat out vec4 fragEmissive;
        """;

    private const string InstanceTransform = """
        layout(location = 10) in mat4 instanceTransform;

        // The inverse transpose up to its determinant is the matrix of cofactors: cheaper, and the
        // normalisation takes the scale away (the sign keeps mirrored instances facing out).
        vec3 instanceNormal(vec3 n)
        {
            mat3 a = mat3(instanceTransform);
            mat3 c = mat3(cross(a[1], a[2]), cross(a[2], a[0]), cross(a[0], a[1]));
            return normalize(c * n) * sign(dot(a[0], c[0]));
        }

        """;

    /// <summary>Instances of one textured material: it is the batch's look, so its colours are uniforms like the rest.</summary>
    public const string LitInstancedVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform vec4 uvTransform;
        """ + LitVaryings + InstanceTransform + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragNormal = instanceNormal(vertexNormal);
            fragColor = vertexColor;
            fragCell = vertexTexCoord2;
            fragLightPos = lightVP * world;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Instances of untextured materials, any mix of colours: no texture coordinates to carry or sample.</summary>
    public const string PlainInstancedVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform float unlit;
        """ + PlainVaryings + InstanceTransform + InstanceColours + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = instanceNormal(vertexNormal);
            fragColor = vertexColor;
            fragLightPos = lightVP * world;
            fragBase = instanceColor;
            fragEmissive = vec4(instanceEmissive.rgb, unlit);
            gl_Position = mvp * world;
        }
        """;

    private const string PlainVaryings = """
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLightPos;
        """;

    /// <summary>
    /// Instances of meshes drawn with their parts joined (see <see cref="Mesh.Joined"/>), every
    /// part in an untextured material: each vertex names its part in its second texture
    /// coordinates, each instance its row of <see cref="InstancePalette"/> in its emissive w.
    /// </summary>
    public const string JoinedVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform sampler2D palette;
        """ + PlainVaryings + InstanceTransform + InstanceColours + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = instanceNormal(vertexNormal);
            fragColor = vertexColor;
            fragLightPos = lightVP * world;
            ivec2 at = ivec2(int(vertexTexCoord2.x + 0.5) * 2, int(instanceEmissive.w + 0.5));
            fragBase = texelFetch(palette, at, 0);
            fragEmissive = texelFetch(palette, at + ivec2(1, 0), 0);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The full-quality lit fragment program (5×5 shadow filtering).</summary>
    public static readonly string LitFragment = LitFragmentFor(5);

    /// <summary>
    /// The lit fragment program with <paramref name="taps"/>×<paramref name="taps"/> shadow filtering
    /// (2 to 5), taking the colours per instance or as uniforms, and sampling a texture or not (a
    /// plain surface reads as one sampled from white, exactly).
    /// </summary>
    public static string LitFragmentFor(int taps, bool instanceColours = false, bool plain = false)
    {
        // The taps are written out: a software rasteriser runs a loop with per-lane masks, at about
        // the cost of the taps themselves.
        int n = Math.Clamp(taps, 1, 5);
        var code = new System.Text.StringBuilder();
        float first = (n - 1) * -0.5f;
        for (int x = 0; x < n; x++)
        {
            for (int y = 0; y < n; y++)
            {
                code.Append(System.FormattableString.Invariant($"            lit += (p.z - bias > texture(shadowMap, p.xy + vec2({first + x:0.0###}, {first + y:0.0###}) * texel).r) ? 0.0 : 1.0;\n"));
            }
        }

        string defines = (instanceColours ? "#define INSTANCE_COLOURS\n" : "") + (plain ? "#define PLAIN\n" : "");
        return "#version 330\n#define PCF " + n + ".0\n" + defines + LitFragmentBody.Replace("            //TAPS\n", code.ToString(), StringComparison.Ordinal);
    }

    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLightPos;
        #ifndef PLAIN
        in vec2 fragTexCoord;
        flat in vec2 fragCell;
        #endif
        #ifdef INSTANCE_COLOURS
        flat in vec4 fragBase;
        flat in vec4 fragEmissive;
        #define EMISSIVE fragEmissive.rgb
        #define UNLIT fragEmissive.w
        #else
        uniform vec4 baseColor;
        uniform vec3 emissive;
        uniform float unlit;
        #define fragBase baseColor
        #define EMISSIVE emissive
        #define UNLIT unlit
        #endif
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform vec3 shadowParams;
        uniform vec2 atlasCell;

        """ + Gamma + """
        float sunVisibility(vec3 n)
        {
            if (shadowParams.x <= 0.0) return 1.0;
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(n, sunDir), 0.0, 1.0);
            float bias = shadowParams.z * (1.0 + 3.0 * slope);
            float texel = shadowParams.y;
            float lit = 0.0;
            //TAPS
            lit /= PCF * PCF;
            // Fade shadows out towards the edge of the shadowed region.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return mix(1.0, mix(1.0, lit, shadowParams.x), fade);
        }

        void main()
        {
        #ifdef PLAIN
            vec4 tex = vec4(1.0);
        #else
            vec4 tex;
            if (atlasCell.x > 0.0)
            {
                // Wrap inside the cell; the gradients of the unwrapped coordinates keep the mip level
                // steady across the seams. A negative corner marks an untextured surface.
                vec2 gx = dFdx(fragTexCoord) * atlasCell;
                vec2 gy = dFdy(fragTexCoord) * atlasCell;
                tex = fragCell.x < 0.0 ? vec4(1.0) : textureGrad(texture0, fragCell + fract(fragTexCoord) * atlasCell, gx, gy);
            }
            else
            {
                tex = texture(texture0, fragTexCoord);
            }
        #endif

            vec3 albedo = toLinear(tex.rgb * fragColor.rgb) * fragBase.rgb;
            vec3 n = normalize(fragNormal);
            vec3 color;
            if (UNLIT > 0.5)
            {
                color = albedo;
            }
            else
            {
                float ndl = dot(n, sunDir);
                float wrap = clamp((ndl + 0.2) / 1.2, 0.0, 1.0);
                float sun = wrap * sunVisibility(n);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                color = albedo * (ambient + sunColor * sun);
            }
            color += EMISSIVE;
            float dist = length(viewPos - fragPosition);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog));
            // Gentle shoulder so bright sunlit faces keep their hue instead of clipping to white.
            color = color / (1.0 + max(color - 0.8, 0.0));
            finalColor = vec4(toGamma(clamp(color, 0.0, 1.0)), tex.a * fragColor.a * fragBase.a);
        }
        """;

    // Polynomial and square-root fits of the 2.2 curve (within 1%): pow is dear on software rasterisers.
    private const string Gamma = """
        vec3 toLinear(vec3 c) { return c * (c * (c * 0.305306011 + 0.682171111) + 0.012522878); }
        vec3 toGamma(vec3 c)
        {
            vec3 s1 = sqrt(c);
            vec3 s2 = sqrt(s1);
            vec3 s3 = sqrt(s2);
            return max(0.585122381 * s1 + 0.783140355 * s2 - 0.368262736 * s3, 0.0);
        }

        """;

    public const string DepthVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthInstancedVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = "#version 330\n" + """
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public const string SkyVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // On the far plane, so the world drawn before hides it (depth test, no depth writes).
            gl_Position.z = gl_Position.w * 0.99999;
        }
        """;

    public const string SkyFragment = "#version 330\n" + """
        in vec3 direction;
        out vec4 finalColor;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        """ + Gamma + """
        void main()
        {
            vec3 d = normalize(direction);
            float up = d.y;
            vec3 c = up >= 0.0 ? mix(skyHorizon, skyTop, pow(up, 0.55)) : mix(skyHorizon, skyGround, clamp(-up * 4.0, 0.0, 1.0));
            float s = max(dot(d, sunDir), 0.0);
            float s3 = s * s * s;
            float s6 = s3 * s3;
            float s24 = s6 * s6;
            s24 *= s24;
            // The disc term is nothing (below 1e-8) away from the sun.
            float disc = s > 0.98 ? pow(s, 900.0) : 0.0;
            c += sunColor * (disc * 4.0 + s24 * 0.18);
            finalColor = vec4(toGamma(clamp(c, 0.0, 1.0)), 1.0);
        }
        """;
}
