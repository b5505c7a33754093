namespace Holdout.Desktop.Rendering;

/// <summary>GLSL 330 sources: Lambert lighting (ambient + one directional light) with distance fog.</summary>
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
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            // For rotation times scale, the inverse transpose is the matrix itself divided by the squared scales.
            mat3 a = mat3(m);
            fragNormal = a * (vertexNormal / vec3(dot(a[0], a[0]), dot(a[1], a[1]), dot(a[2], a[2])));
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Shapes merged on the CPU into world-space vertices with a colour each.</summary>
    public const string MergedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragWorld = vertexPosition;
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 lit = fragColor.rgb * (ambientColor + lightColor * diffuse);
            float dist = length(viewPos - fragWorld);
            float fog = fogParams.z * clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), fragColor.a);
        }
        """;
}
