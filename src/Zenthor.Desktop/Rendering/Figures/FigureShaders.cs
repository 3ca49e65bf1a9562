namespace Zenthor.Desktop;

/// <summary>
/// The figures' programs: lit once per vertex with a touch of rim light, the paint atlas over
/// the body's colours per pixel, fogged as the world is. One takes vertices skinned on the CPU,
/// already in the world; the other skins them itself from a palette of bone matrices.
/// </summary>
internal static class FigureShaders
{
    private const string Outputs = """
        out vec3 light;
        out vec4 tint;
        out vec2 paintUv;
        out float fogAmount;
        void shade(vec3 world, vec3 normal, vec4 color, vec2 uv)
        {
            vec3 n = normalize(normal);
            float edge = 1.0 - max(dot(n, normalize(cameraPosition - world)), 0.0);
            float rim = edge * edge * edge;
            // After dark the city's cool rim as well, so people stand out from the street.
            light = lightAt(n) + vec3(0.22 * rim) + RimColor * (edge * edge * lampLight);
            tint = color;
            paintUv = uv;
            gl_Position = viewProjection * vec4(world, 1.0);
            fogAmount = fogAt(gl_Position.w);
        }

        """;

    private const string Inputs = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec3 vertexNormal;
        layout(location = 2) in vec4 vertexColor;
        layout(location = 3) in vec2 vertexTexCoord;
        uniform mat4 viewProjection;

        """;

    public const string WorldVertex = Inputs + Shaders.VertexLight + Outputs + """
        void main()
        {
            shade(vertexPosition, vertexNormal, vertexColor, vertexTexCoord);
        }
        """;

    // Each bone is four rows of System.Numerics memory, read as GLSL columns (m * v equals v * M).
    public const string SkinningVertex = Inputs + """
        layout(location = 4) in vec4 vertexBones;
        layout(location = 5) in vec4 vertexWeights;
        uniform vec4 boneRows[180];
        uniform vec3 figureTint;

        """ + Shaders.VertexLight + Outputs + """
        mat4 bone(float index)
        {
            int i = int(index) * 4;
            return mat4(boneRows[i], boneRows[i + 1], boneRows[i + 2], boneRows[i + 3]);
        }
        void main()
        {
            mat4 m = bone(vertexBones.x) * vertexWeights.x;
            if (vertexWeights.y > 0.0) m += bone(vertexBones.y) * vertexWeights.y;
            if (vertexWeights.z > 0.0) m += bone(vertexBones.z) * vertexWeights.z;
            if (vertexWeights.w > 0.0) m += bone(vertexBones.w) * vertexWeights.w;
            vec3 world = (m * vec4(vertexPosition, 1.0)).xyz;
            vec2 uv = vertexTexCoord;
            if (uv.x >= 2.0) uv.x += figureTint.z - 2.0;
            vec3 washed = mix(vertexColor.rgb, vec3(1.0), figureTint.x * 0.6);
            shade(world, mat3(m) * vertexNormal, vec4(washed, figureTint.y), uv);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 light;
        in vec4 tint;
        in vec2 paintUv;
        in float fogAmount;
        uniform sampler2D paint;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 p = texture(paint, paintUv);
            vec3 albedo = mix(tint.rgb, p.rgb, p.a);
            finalColor = vec4(mix(albedo * light, fogColor, clamp(fogAmount, 0.0, 1.0)), tint.a);
        }
        """;
}
