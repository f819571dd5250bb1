namespace Orla.Raylib.Rendering;

/// <summary>
/// GLSL 330 sources of the world shaders. Both bend every vertex by its distance ahead of the
/// camera with the same formula as <see cref="BendMath"/>: sideways by the horizontal size,
/// up or down by the vertical size, growing with the square of the distance.
/// </summary>
internal static class WorldShaderSource
{
    // Shared bend: keep in step with WorldBendController.BendPoint (BendMath is its C# twin).
    private const string BendFunction = """
        uniform vec3 bendOrigin;
        uniform vec3 bendForward;
        uniform vec3 bendRight;
        uniform vec2 bendSize;
        uniform float bendScale;
        uniform float clipFlipX;

        vec3 bendPoint(vec3 p)
        {
            float ahead = max(dot(p - bendOrigin, bendForward), 0.0);
            float grow = ahead * ahead * bendScale;
            return p + bendRight * (bendSize.x * grow) + vec3(0.0, bendSize.y * grow, 0.0);
        }

        vec4 finishClip(vec4 clip)
        {
            clip.x *= 1.0 - 2.0 * clipFlipX;
            return clip;
        }
        """;

    /// <summary>Vertex stage for meshes drawn one by one: model space in, bent world space out.</summary>
    public const string MeshVertex = "#version 330\n" + BendFunction + """

        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragPosition;

        void main()
        {
            vec3 world = bendPoint((matModel * vec4(vertexPosition, 1.0)).xyz);
            fragPosition = world;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = finishClip(matProjection * matView * vec4(world, 1.0));
        }
        """;

    /// <summary>Vertex stage for many copies of one mesh in one draw: the model matrix comes per instance.</summary>
    public const string InstancedVertex = "#version 330\n" + BendFunction + """

        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 matView;
        uniform mat4 matProjection;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragPosition;

        void main()
        {
            vec3 world = bendPoint((instanceTransform * vec4(vertexPosition, 1.0)).xyz);
            fragPosition = world;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = finishClip(matProjection * matView * vec4(world, 1.0));
        }
        """;

    /// <summary>Vertex stage for batched shapes, which arrive already in world space.</summary>
    public const string BatchVertex = "#version 330\n" + BendFunction + """

        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;

        uniform mat4 mvp;

        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragPosition;

        void main()
        {
            vec3 world = bendPoint(vertexPosition);
            fragPosition = world;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = finishClip(mvp * vec4(world, 1.0));
        }
        """;

    private const string Fog = """
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        vec3 applyFog(vec3 color, vec3 position)
        {
            float d = distance(position, bendOrigin);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return mix(color, fogColor, f * f);
        }
        """;

    /// <summary>Fragment stage of lit meshes: one directional light, up to four point lights, emission, fog.</summary>
    public const string MeshFragment = "#version 330\nuniform vec3 bendOrigin;\n" + Fog + """

        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragPosition;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform float unlit;
        uniform vec3 ambientColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform int pointCount;
        uniform vec4 pointPositions[4];
        uniform vec4 pointColors[4];

        out vec4 finalColor;

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 light = ambientColor + lightColor * max(dot(n, -lightDirection), 0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 toLight = pointPositions[i].xyz - fragPosition;
                float range = max(pointPositions[i].w, 0.001);
                float fall = clamp(1.0 - length(toLight) / range, 0.0, 1.0);
                light += pointColors[i].rgb * pointColors[i].a * fall * max(dot(n, normalize(toLight)), 0.0);
            }
            vec3 color = mix(albedo.rgb * light, albedo.rgb, unlit) + emissive;
            finalColor = vec4(applyFog(color, fragPosition), albedo.a);
        }
        """;

    /// <summary>Fragment stage of unlit batched shapes (sprites, labels, trails, particles): texture × colour, fog.</summary>
    public const string BatchFragment = "#version 330\nuniform vec3 bendOrigin;\n" + Fog + """

        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPosition;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;

        out vec4 finalColor;

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (texel.a < 0.01) discard;
            finalColor = vec4(applyFog(texel.rgb, fragPosition), texel.a);
        }
        """;
}
