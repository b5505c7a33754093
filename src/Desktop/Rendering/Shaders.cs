namespace Holdout.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources: Lambert lighting (ambient + one directional light) worked out per vertex, with depth fog.
/// The shapes are faceted, so per-vertex light looks the same as per-pixel; a software rasteriser then interpolates
/// a colour and one number instead of three vectors, and runs no lighting per pixel.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// Instanced shapes. Each instance's colour rides in the otherwise constant bottom row of its transform
    /// (an affine matrix always has 0, 0, 0, 1 there), so one draw call covers every colour of a primitive.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;

        """ + Lighting + """

        void main()
        {
            mat4 m = instanceTransform;
            vec4 color = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            // For rotation times scale, the inverse transpose is the matrix itself divided by the squared scales.
            mat3 a = mat3(m);
            fragColor = shade(a * (vertexNormal / vec3(dot(a[0], a[0]), dot(a[1], a[1]), dot(a[2], a[2]))), color);
            gl_Position = mvp * world;
            fragFog = fogAt(gl_Position.w);
        }
        """;

    /// <summary>Shapes merged on the CPU into world-space vertices with a colour each.</summary>
    public const string MergedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;

        """ + Lighting + """

        void main()
        {
            fragColor = shade(vertexNormal, vertexColor);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragFog = fogAt(gl_Position.w);
        }
        """;

    /// <summary>The vertex's light, then the fog of this pixel's depth (large ground planes need it per pixel).</summary>
    public const string LitFragment = """
        #version 330
        in vec4 fragColor;
        in float fragFog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(fragColor.rgb, fogColor, clamp(fragFog, 0.0, 1.0)), fragColor.a);
        }
        """;

    public const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>The same stage with the colour taken from each triangle's last vertex instead of interpolated.</summary>
    public static string FlatShaded(string source) =>
        source.Replace("out vec4 fragColor;", "flat out vec4 fragColor;", StringComparison.Ordinal)
            .Replace("in vec4 fragColor;", "flat in vec4 fragColor;", StringComparison.Ordinal);

    /// <summary>
    /// Unlit vertex colours for geometry that needs no texture (trails, world panels): raylib's default shader
    /// would sample a white texel for every pixel.
    /// </summary>
    public const string FlatVertex = """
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

    /// <summary>
    /// A soft blob shadow on a quad: dark at the centre, clear at the inscribed circle. Worked out per pixel from
    /// the quad's coordinates, which is cheaper for a software rasteriser than sampling a gradient texture.
    /// </summary>
    public const string BlobVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        out vec2 fragOffset;
        void main()
        {
            fragColor = vertexColor;
            fragOffset = vertexTexCoord * 2.0 - 1.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BlobFragment = """
        #version 330
        in vec4 fragColor;
        in vec2 fragOffset;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor.rgb, fragColor.a * max(0.0, 1.0 - length(fragOffset)));
        }
        """;

    /// <summary>
    /// The light of a vertex, and where its depth stands between the fog's start and end. Clip w is the view depth,
    /// which changes linearly across a triangle, so the unclamped ratio interpolates exactly and the pixel clamps it.
    /// </summary>
    private const string Lighting = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogParams;
        out vec4 fragColor;
        out float fragFog;
        vec4 shade(vec3 normal, vec4 color)
        {
            float diffuse = max(dot(normalize(normal), -lightDir), 0.0);
            return vec4(color.rgb * (ambientColor + lightColor * diffuse), color.a);
        }
        float fogAt(float depth)
        {
            return fogParams.z * (depth - fogParams.x) / max(fogParams.y - fogParams.x, 0.001);
        }
        """;
}
