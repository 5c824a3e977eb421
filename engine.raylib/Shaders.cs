namespace Dunmarrow.Engine.Raylib;

/// <summary>GLSL 330 sources: lit meshes (vertex colour × material colour, one soft directional light, sky ambient,
/// linear distance fog and fog beyond the play area, both in the colour of the sky gradient behind), lit per vertex for
/// static and instanced meshes and per pixel for the endless ground; an instanced blob-shadow quad, and an unlit one
/// for effects.</summary>
internal static class Shaders
{
    /// <summary>Light and fog for one vertex, shared by the vertex-lit shaders. Voxel faces are flat and the light is
    /// directional without highlights, so lighting at the corners is the same as at every pixel; fog is linear in
    /// distance and faces are small next to their distance from the eye, so interpolating it across a face is exact
    /// enough. Only the fog colour (the sky behind the pixel) stays per pixel.</summary>
    private const string VertexLighting = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec2 fogRange;
        uniform vec4 fogArea;
        uniform float fogAreaFade;
        uniform vec3 viewPosition;
        // What the light does to a base colour on a face turned along `normal` (multiply, then `shoulder`).
        vec3 lightFactor(vec3 normal)
        {
            float facing = dot(normal, -lightDirection);
            // Wrapped diffuse: the light falls off softly past the terminator instead of cutting to ambient.
            float diffuse = clamp((facing + 0.3) / 1.3, 0.0, 1.0);
            // A little light from below the horizon keeps shadowed sides from going flat.
            float bounce = max(-facing, 0.0) * 0.12;
            // Faces turned up catch the sky, faces turned down a darker ground bounce.
            float skyLight = 0.85 + 0.15 * normal.y;
            return ambientColor * skyLight + lightColor * (diffuse + bounce);
        }
        // A soft shoulder instead of a hard clip: bright pale faces keep their shading in full sun.
        vec3 shoulder(vec3 lit)
        {
            vec3 over = max(lit - 0.8, 0.0);
            return min(lit, 0.8) + over / (1.0 + over * 5.0);
        }
        vec3 shade(vec3 baseColor, vec3 normal)
        {
            return shoulder(baseColor * lightFactor(normal));
        }
        float fogAt(vec3 world)
        {
            float distanceToEye = length(viewPosition - world);
            float fog = clamp((distanceToEye - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            if (fogAreaFade > 0.0)
            {
                vec2 outside = abs(world.xz - fogArea.xy) - fogArea.zw;
                float beyond = max(outside.x, outside.y);
                fog = max(fog, smoothstep(0.0, fogAreaFade, beyond));
            }
            return fog;
        }
        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragLit;
        out float fragFog;
        out float fragAlpha;

        """ + VertexLighting + """

        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragLit = shade(vertexColor.rgb * colDiffuse.rgb, normal);
            fragFog = fogAt(world);
            fragAlpha = vertexColor.a * colDiffuse.a;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Per-instance matrix with the instance colour riding in the matrix's unused bottom row.</summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragLit;
        out float fragFog;
        out float fragAlpha;

        """ + VertexLighting + """

        void main()
        {
            mat4 model = instanceTransform;
            vec3 tint = vec3(model[0][3], model[1][3], model[2][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 normal = normalize(mat3(model) * vertexNormal);
            fragLit = shade(vertexColor.rgb * tint * colDiffuse.rgb, normal);
            fragFog = fogAt(world.xyz);
            fragAlpha = vertexColor.a * colDiffuse.a;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Fog takes the colour of the sky behind the fragment, so far ground melts into the backdrop seamlessly.</summary>
    public const string VertexLitFragment = """
        #version 330
        in vec3 fragLit;
        in float fragFog;
        in float fragAlpha;
        uniform vec3 skyTop;
        uniform vec3 skyBottom;
        uniform float viewportHeight;
        out vec4 finalColor;
        void main()
        {
            vec3 fogColor = mix(skyBottom, skyTop, clamp(gl_FragCoord.y / viewportHeight, 0.0, 1.0));
            finalColor = vec4(mix(fragLit, fogColor, fragFog), fragAlpha);
        }
        """;

    /// <summary>Flat meshes baked into a texture (<see cref="FlatMeshTexture"/>): the light factor (times the instance's
    /// tint in the vertex colour) and fog per vertex, the colour per pixel from the texture, then the same shoulder and
    /// fog as the other lit shaders.</summary>
    public const string FlatTexturedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        out float fragFog;

        """ + VertexLighting + """

        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragLight = lightFactor(normalize(vec3(matNormal * vec4(vertexNormal, 0.0)))) * vertexColor.rgb;
            fragFog = fogAt(world);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FlatTexturedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 skyTop;
        uniform vec3 skyBottom;
        uniform float viewportHeight;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec3 over = max(texel.rgb * colDiffuse.rgb * fragLight - 0.8, 0.0);
            vec3 lit = min(texel.rgb * colDiffuse.rgb * fragLight, 0.8) + over / (1.0 + over * 5.0);
            vec3 fogColor = mix(skyBottom, skyTop, clamp(gl_FragCoord.y / viewportHeight, 0.0, 1.0));
            finalColor = vec4(mix(lit, fogColor, fragFog), texel.a * colDiffuse.a);
        }
        """;

    /// <summary>The same light and fog per pixel, for the endless ground: two triangles reaching far into the fog,
    /// where interpolating between corners would be wrong.</summary>
    public const string PixelLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string PixelLitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 skyTop;
        uniform vec3 skyBottom;
        uniform float viewportHeight;
        out vec4 finalColor;

        """ + VertexLighting + """

        void main()
        {
            vec3 lit = shade(fragColor.rgb * colDiffuse.rgb, normalize(fragNormal));
            float fog = fogAt(fragWorld);
            vec3 fogColor = mix(skyBottom, skyTop, clamp(gl_FragCoord.y / viewportHeight, 0.0, 1.0));
            finalColor = vec4(mix(lit, fogColor, fog), fragColor.a * colDiffuse.a);
        }
        """;

    /// <summary>Blob shadows: ground quads with a soft radial falloff; the shadow's strength rides in the vertex
    /// colour's alpha.</summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out float fragStrength;
        void main()
        {
            fragStrength = vertexColor.a;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ShadowFragment = """
        #version 330
        in vec2 fragTexCoord;
        in float fragStrength;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            // Worked out here rather than read from a texture: cheaper per pixel for a software rasteriser.
            vec2 offset = fragTexCoord * 2.0 - 1.0;
            float falloff = 1.0 - min(dot(offset, offset), 1.0);
            float a = falloff * falloff * fragStrength * colDiffuse.a;
            finalColor = vec4(colDiffuse.rgb, a);
        }
        """;

    public const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * colDiffuse;
        }
        """;
}
