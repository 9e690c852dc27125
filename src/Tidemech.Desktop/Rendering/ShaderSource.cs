namespace Tidemech.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs of the 3D view, compiled from one source: lit (sun, ambient, fog), lit
/// with the sun's shadow map, and unlit (fog only). The lit program without the map leaves the
/// map's lookups out altogether: a software rasteriser runs every instruction for every pixel, so a
/// skipped branch is not free there.
/// </summary>
internal static class ShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        // The colour of merged moving parts rides on their vertices; a mesh without colours reads white.
        out vec4 fragTint;
        void main()
        {
            fragTint = vertexColor;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit programs' vertex stage: the sun and the sky light are worked out at each corner
    /// and carried across the triangle. Every shape but the round ones has one normal per face,
    /// where that is exactly the light each pixel would work out; on a round one's sides it is
    /// within a shade of it. It saves a normalisation and the lighting at every pixel, which a
    /// software rasteriser pays for every pixel of every overlapping surface.
    /// </summary>
    /// <param name="worldSpace">For meshes whose corners are already in the world (the merged static chunks): the model matrices are left out of every corner's sums.</param>
    public static string LitVertex(bool shadowMap, bool worldSpace = false) => "#version 330\n" + (shadowMap ? "#define SHADOW_MAP\n" : "") + (worldSpace ? "#define WORLD_SPACE\n" : "") + LitVertexBody;

    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        out vec3 fragPosition;
        // How much the surface faces up (1 flat, 0 from 41° off): where the ground mottling shows.
        out float fragUp;
        #ifdef SHADOW_MAP
        out vec4 fragTint;
        // Sky light, and how squarely the sun falls on the surface, kept apart for the shadow to dim the sun.
        out vec3 fragAmbient;
        out float fragSun;
        out vec3 fragNormal;
        #else
        // The corner's colour in the sky light and the sun: one value for the rasteriser to set up
        // and carry across the triangle instead of three. The part's colour is the same at all its
        // corners, so the product carried is the product of what each pixel would carry.
        out vec3 fragLit;
        #endif
        void main()
        {
        #ifdef WORLD_SPACE
            fragPosition = vertexPosition;
            vec3 n = normalize(vertexNormal);
        #else
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
            float sun = max(dot(n, -sunDirection), 0.0);
            // Sky light from above, a little less from below, so shapes read without a second light.
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            fragUp = clamp(n.y * 4.0 - 3.0, 0.0, 1.0);
        #ifdef SHADOW_MAP
            fragTint = vertexColor;
            fragAmbient = ambient;
            fragSun = sun;
            fragNormal = n;
        #else
            fragLit = vertexColor.rgb * (ambient + sunColor * sun);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The merged moving parts' program (when no shadow map is drawn): everything is worked out at
    /// the corners, and the pixels only carry the colour across. Their faces are flat, so the light
    /// and the roll-off of bright colours are the same at every corner and exact; fog changes
    /// little over a part a few metres across. The ground's mottling, fixed in the world, is left
    /// off things that move through it. The rasteriser carries one colour across a triangle instead
    /// of seven values and each pixel does nothing more: measured side by side, its time on these
    /// parts fell by a fifth to a third. Only for meshes placed in the world already (no model matrices).
    /// </summary>
    public const string MovingVertex = "#version 330\n" + FogFunction + RollOffFunction + MovingVertexBody;

    private const string MovingVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        out vec3 fragColor;
        void main()
        {
            // The merged parts' corners are placed in the world already: no model matrices.
            vec3 position = vertexPosition;
            vec3 n = normalize(vertexNormal);
            float sun = max(dot(n, -sunDirection), 0.0);
            vec3 color = RollOff(colDiffuse.rgb * vertexColor.rgb * (ambientColor * (0.8 + 0.2 * n.y) + sunColor * sun));
            fragColor = mix(color, fogColor, FogAt(position));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string MovingFragment = """
        #version 330
        in vec3 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor, colDiffuse.a);
        }
        """;

    private const string FragmentBody = """
        in vec3 fragPosition;
        #ifdef UNLIT
        in vec4 fragTint;
        #else
        in float fragUp;
        #endif
        #ifdef SHADOW_MAP
        in vec4 fragTint;
        in vec3 fragAmbient;
        in float fragSun;
        uniform vec3 sunColor;
        #elif !defined(UNLIT)
        in vec3 fragLit;
        #endif
        uniform vec4 colDiffuse;
        #ifdef SHADOW_MAP
        in vec3 fragNormal;
        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        // x: one texel; y: taps across (1 or 3).
        uniform vec2 shadowInfo;
        #endif
        out vec4 finalColor;
        #ifdef SHADOW_MAP
        // How much sun reaches this point: a percentage-closer filter over the sun's depth map
        // gives soft edges; the map's border fades out so its edge never shows. The point is looked
        // up a little off its surface, as far as the map's texels are coarse (5 cm at 2048 across),
        // or the sun's grazing light speckles the walls it falls on.
        float SunVisible(vec3 n)
        {
            vec4 p = lightVP * vec4(fragPosition + n * (0.05 * 2048.0 * shadowInfo.x), 1.0);
            vec3 c = p.xyz / p.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float bias = 0.0012;
            float seen = 0.0;
            float taps = 0.0;
            int reach = int(shadowInfo.y) / 2;
            for (int x = -reach; x <= reach; x++)
            {
                for (int y = -reach; y <= reach; y++)
                {
                    vec2 at = c.xy + vec2(float(x), float(y)) * shadowInfo.x * 1.5;
                    seen += c.z - bias > texture(shadowMap, at).r ? 0.0 : 1.0;
                    taps += 1.0;
                }
            }

            vec2 edge = min(c.xy, 1.0 - c.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return mix(1.0, seen / taps, fade);
        }
        #endif
        void main()
        {
        #ifdef CUT_OUT
            CutOut();
        #endif
        #ifdef UNLIT
            vec3 color = colDiffuse.rgb * fragTint.rgb;
        #else
            // Broad soft mottling on upward faces (grass, sand, asphalt, roofs), fixed in the world
            // so a wide flat colour does not read as one plastic sheet.
            float mottle = Wave(fragPosition.x * 0.31 + Wave(fragPosition.z * 0.17) * 2.0) * Wave(fragPosition.z * 0.27 + fragPosition.x * 0.11);
            vec3 baseColor = colDiffuse.rgb * (1.0 + 0.07 * mottle * fragUp);
        #ifdef SHADOW_MAP
            float sun = fragSun;
            if (sun > 0.0) sun *= mix(0.12, 1.0, SunVisible(normalize(fragNormal)));
            vec3 color = baseColor * fragTint.rgb * (fragAmbient + sunColor * sun);
        #else
            vec3 color = baseColor * fragLit;
        #endif
            color = RollOff(color);
        #endif
            float fog = FogAt(fragPosition);
            finalColor = vec4(mix(color, fogColor, fog), colDiffuse.a);
        }
        """;

    /// <summary>The programs' fog uniform for fog from <paramref name="start"/> to <paramref name="end"/>: the divide done once here, not at every pixel.</summary>
    public static System.Numerics.Vector2 FogRamp(float start, float end) => new(start, 1f / MathF.Max(end - start, 0.001f));

    /// <param name="cutOut">For what stands in front of the camera's focus: a soft-edged screen-door hole round it (see <see cref="CutOutFunction"/>).</param>
    public static string Fragment(bool unlit, bool shadowMap = false, bool cutOut = false) =>
        "#version 330\n" + (unlit ? "#define UNLIT\n" : "") + (shadowMap && !unlit ? "#define SHADOW_MAP\n" : "") + (cutOut ? "#define CUT_OUT\n" + CutOutFunction : "")
        + FogFunction + WaveFunction + RollOffFunction + FragmentBody;

    /// <summary>
    /// The screen-door cut-out: within a circle on screen (its centre and radius in pixels) a share
    /// of the pixels is left out, by a 4×4 ordered dither, growing from none at the rim to
    /// <c>cutStrength</c> over the inner half, so the hole's edge is soft without blending; what is
    /// kept is drawn opaque and writes depth like any other surface.
    /// </summary>
    private const string CutOutFunction = """
        uniform vec3 cutCircle;
        uniform float cutStrength;
        void CutOut()
        {
            float d = length(gl_FragCoord.xy - cutCircle.xy) / max(cutCircle.z, 1.0);
            float open = cutStrength * (1.0 - smoothstep(0.5, 1.0, d));
            ivec2 q = ivec2(mod(gl_FragCoord.xy, 4.0));
            const float bayer[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
            if (open > (bayer[q.x + q.y * 4] + 0.5) / 16.0) discard;
        }
        """;

    /// <summary>
    /// The view's fog, the same in every program: its uniforms (<see cref="FogRamp"/> gives the
    /// ramp) and how thick it is at a point in the world, 0 clear to 1 all fog.
    /// </summary>
    private const string FogFunction = """
        uniform vec3 fogColor;
        // Where fog starts and one over the distance it takes to close in.
        uniform vec2 fogRamp;
        uniform vec3 viewPosition;
        float FogAt(vec3 position)
        {
            return clamp((length(viewPosition - position) - fogRamp.x) * fogRamp.y, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// A sine wave to within 0.06 from two parabolas (for the ground's mottling and the water's
    /// swell): a fraction of the instructions of sin(), which a software rasteriser runs for every pixel.
    /// </summary>
    private const string WaveFunction = """
        float Wave(float angle)
        {
            float w = fract(angle * 0.15915494 + 0.5) - 0.5;
            return 8.0 * w - 16.0 * w * abs(w);
        }
        """;

    /// <summary>
    /// Full sun plus sky light goes past 1; the lit programs roll the top off so bright faces keep
    /// their hue instead of clipping to a flat yellow-white.
    /// </summary>
    private const string RollOffFunction = """
        vec3 RollOff(vec3 color)
        {
            vec3 over = max(color - 0.7, 0.0);
            return min(color, 0.7) + over / (1.0 + over / 0.3);
        }
        """;

    /// <summary>
    /// Water: two crossing swells and a chop perturb the normal; the tint runs from a light
    /// shallow green at glancing angles to deep blue looking down (a cheap fresnel), the sun
    /// leaves a glint, and foam lines the edges of the footprint (centre and half size given).
    /// </summary>
    public const string WaterFragment = "#version 330\n" + FogFunction + WaveFunction + WaterBody;

    private const string WaterBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform float time;
        uniform vec4 footprint;
        uniform vec4 neighbours[4];
        uniform int neighbourCount;
        out vec4 finalColor;
        void main()
        {
            // Only the top shows: the slab's sides would read as a glass wall at the shore. They are
            // made fully clear rather than discarded, which would stop the rasteriser from skipping
            // water hidden behind what stands in front of it (the pass writes no depth either way).
            float top = step(0.5, fragNormal.y);
            vec2 p = fragPosition.xz;
            float t = time;
            // The waves come from Wave(), a cosine's shape at a fraction of its cost (cos(a) = sin(a + pi/2)).
            vec2 slope = vec2(Wave(p.x * 0.45 + p.y * 0.2 + t * 1.3 + 1.5707963), Wave(p.y * 0.5 - p.x * 0.15 + t * 1.1 + 1.5707963)) * 0.12
                       + vec2(Wave(p.x * 1.7 - t * 2.3 + 1.5707963), Wave(p.y * 1.9 + p.x * 0.6 + t * 2.1 + 1.5707963)) * 0.05;
            vec3 n = normalize(vec3(-slope.x, 1.0, -slope.y));
            vec3 toEye = normalize(viewPosition - fragPosition);
            float facing = clamp(dot(n, toEye), 0.0, 1.0);
            float away = 1.0 - facing;
            float fresnel = away * away * away;
            vec3 deep = colDiffuse.rgb * 0.55;
            vec3 shallow = mix(colDiffuse.rgb, vec3(0.35, 0.75, 0.8), 0.5);
            vec3 sky = fogColor;
            vec3 color = mix(deep, shallow, 0.35 + 0.35 * (1.0 - facing));
            color = mix(color, sky, fresnel * 0.6);
            color *= ambientColor + sunColor * max(dot(n, -sunDirection), 0.0) * 0.6;
            vec3 h = normalize(toEye - sunDirection);
            // The 120th power by squaring (x^64 x^32 x^16 x^8), without pow's logarithm and exponential.
            float g8 = max(dot(n, h), 0.0);
            g8 *= g8; g8 *= g8; g8 *= g8;
            float g16 = g8 * g8;
            float g32 = g16 * g16;
            float glint = g32 * g32 * g32 * g16 * g8;
            color += sunColor * glint * 1.2;
            vec2 edge = footprint.zw - abs(p - footprint.xy);
            float shore = min(edge.x, edge.y);
            float foamLine = 1.0 - smoothstep(0.0, 1.1 + 0.3 * Wave(p.x * 1.3 + p.y * 0.9 + t * 1.7), shore);
            // No foam where the edge runs along another volume of the same lake.
            for (int i = 0; i < 4; i++)
            {
                if (i >= neighbourCount) break;
                vec2 gap = abs(p - neighbours[i].xy) - neighbours[i].zw;
                foamLine *= smoothstep(0.0, 1.4, max(gap.x, gap.y));
            }
            color = mix(color, vec3(0.92, 0.96, 0.97), foamLine * 0.8);
            float fog = FogAt(fragPosition);
            float alpha = mix(colDiffuse.a, 1.0, max(fresnel, foamLine * 0.8));
            finalColor = vec4(mix(color, fogColor, fog), alpha * top);
        }
        """;

    /// <summary>Particle discs: vertex colour, a round soft edge from the corner coordinates, fog.</summary>
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragCorner;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vertexPosition;
            fragCorner = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ParticleFragment = "#version 330\n" + FogFunction + ParticleBody;

    private const string ParticleBody = """
        in vec3 fragPosition;
        in vec2 fragCorner;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            // Past the rim the edge is fully clear; nothing is discarded, so the rasteriser may
            // skip discs hidden behind what stands in front of them.
            float r = length(fragCorner);
            float edge = 1.0 - smoothstep(0.35, 1.0, r);
            float fog = FogAt(fragPosition);
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), fragColor.a * edge);
        }
        """;

    /// <summary>
    /// The edge smoothing pass over a finished view (<see cref="EdgeSmoothing"/>): a pixel whose
    /// neighbourhood is flat in brightness is copied; on an edge it is blended along the edge's
    /// run, over a span of up to four pixels, falling back to the shorter blend where the longer
    /// one would step outside the brightness round the pixel (another edge crossed).
    /// </summary>
    public const string EdgeSmoothingVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string EdgeSmoothingFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float Luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            // The pixel and its diagonal neighbours are read whole, without filtering: a
            // software rasteriser's filtered read costs four.
            ivec2 at = ivec2(uv / texel);
            vec3 centre = texelFetch(texture0, at, 0).rgb;
            float nw = Luma(texelFetch(texture0, at + ivec2(-1, 1), 0).rgb);
            float ne = Luma(texelFetch(texture0, at + ivec2(1, 1), 0).rgb);
            float sw = Luma(texelFetch(texture0, at + ivec2(-1, -1), 0).rgb);
            float se = Luma(texelFetch(texture0, at + ivec2(1, -1), 0).rgb);
            float m = Luma(centre);
            float low = min(m, min(min(nw, ne), min(sw, se)));
            float high = max(m, max(max(nw, ne), max(sw, se)));
            // Flat areas (most of the picture) keep their pixel.
            if (high - low < max(0.04, high * 0.125))
            {
                finalColor = vec4(centre, 1.0);
                return;
            }

            // Across the edge the brightness changes most: the blend runs at right angles to that.
            vec2 run = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float damp = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            run = clamp(run / (min(abs(run.x), abs(run.y)) + damp), -4.0, 4.0) * texel;
            vec3 near = 0.5 * (texture(texture0, uv - run / 6.0).rgb + texture(texture0, uv + run / 6.0).rgb);
            vec3 far = 0.5 * near + 0.25 * (texture(texture0, uv - run * 0.5).rgb + texture(texture0, uv + run * 0.5).rgb);
            float reach = Luma(far);
            finalColor = vec4(reach < low || reach > high ? near : far, 1.0);
        }
        """;

}
