namespace Tidemech.Desktop.Rendering;

/// <summary>The GLSL 330 programs of the 3D view: one lit (sun, ambient, fog) and one unlit (fog only), compiled from one source.</summary>
internal static class ShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec3 baseColor = colDiffuse.rgb;
        #ifdef UNLIT
            vec3 color = baseColor;
        #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float sun = max(dot(n, -sunDirection), 0.0);
            // Sky light from above, a little less from below, so shapes read without a second light.
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            vec3 color = baseColor * (ambient + sunColor * sun);
            // Full sun plus sky light goes past 1; roll the top off so bright faces keep their hue
            // instead of clipping to a flat yellow-white.
            vec3 over = max(color - 0.7, 0.0);
            color = min(color, 0.7) + over / (1.0 + over / 0.3);
        #endif
            float distance = length(viewPosition - fragPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), colDiffuse.a);
        }
        """;

    public static string Fragment(bool unlit) => "#version 330\n" + (unlit ? "#define UNLIT\n" : "") + FragmentBody;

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

    public const string ParticleFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragCorner;
        in vec4 fragColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragCorner);
            if (r > 1.0) discard;
            float edge = 1.0 - smoothstep(0.35, 1.0, r);
            float distance = length(viewPosition - fragPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, fog), fragColor.a * edge);
        }
        """;
}
