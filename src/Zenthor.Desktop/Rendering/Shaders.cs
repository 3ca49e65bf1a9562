namespace Zenthor.Desktop;

/// <summary>The renderer's own GLSL 3.30 programs: the instanced and the baked surfaces lit per pixel or per vertex (the sky's are in <see cref="SkyShaders"/>).</summary>
internal static class Shaders
{
    // Per instance: the model matrix (four rows of System.Numerics memory, read as GLSL columns,
    // so that model * v equals v * M), a colour and parameters (x: unlit, y: material, z: settled).
    internal const string InstanceInputs = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec3 vertexNormal;
        layout(location = 2) in vec4 instanceRow0;
        layout(location = 3) in vec4 instanceRow1;
        layout(location = 4) in vec4 instanceRow2;
        layout(location = 5) in vec4 instanceRow3;
        layout(location = 6) in vec4 instanceColor;
        layout(location = 7) in vec4 instanceParams;
        uniform mat4 viewProjection;
        // The vertex in the world, and its normal there (not normalised).
        vec4 placeVertex(out vec3 normal)
        {
            mat4 model = mat4(instanceRow0, instanceRow1, instanceRow2, instanceRow3);
            // For a model of rotation and scale, m * (n / scale²) is the inverse-transpose normal,
            // without an inverse per vertex.
            mat3 m = mat3(model);
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            normal = m * (vertexNormal / max(scale2, vec3(1e-8)));
            return model * vec4(vertexPosition, 1.0);
        }

        """ + FacadeShaders.Vertex;

    public const string LitVertex = InstanceInputs + """
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec4 tint;
        out float unlit;
        out float rimWeight;
        void main()
        {
            vec4 world = placeVertex(worldNormal);
            worldPosition = world.xyz;
            tint = instanceColor;
            unlit = instanceParams.x;
            rimWeight = 1.0 - instanceParams.z;
            placeFacade(world.xyz, worldNormal, instanceParams.y, instanceParams.z);
            gl_Position = viewProjection * world;
        }
        """;

    public const string LitFragment = """
        #version 330

        """ + FacadeShaders.Fragment + """
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec4 tint;
        in float unlit;
        in float rimWeight;
        const vec3 RimColor = vec3(0.55, 0.65, 0.95);
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 cameraPosition;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(worldNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 hemisphere = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 toCamera = normalize(cameraPosition - worldPosition);
            vec3 halfway = normalize(toCamera - lightDirection);
            float specular = pow(max(dot(n, halfway), 0.0), 40.0) * 0.18 * step(0.001, diffuse);
            float glow;
            float rim = 1.0 - max(dot(n, toCamera), 0.0);
            vec3 light = ambientColor * (0.55 + 0.9 * hemisphere) + lightColor * diffuse + RimColor * (rim * rim * lampLight * rimWeight);
            vec3 lit = shadeFacade(tint.rgb, light, glow) + lightColor * specular;
            vec3 color = mix(lit, tint.rgb, unlit);
            float distanceToCamera = length(cameraPosition - worldPosition);
            float fog = clamp((distanceToCamera - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog * (1.0 - 0.5 * glow)), tint.a);
        }
        """;

    // The low quality level: light worked out once per vertex, and the fog by depth, which is
    // exact when interpolated across a triangle (a street is one box of four far corners), so a
    // software renderer's pixels only clamp and mix. Same uniforms as the lit program.
    internal const string VertexLight = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec2 fogRange;
        uniform vec3 cameraPosition;
        uniform float lampLight;
        const vec3 RimColor = vec3(0.55, 0.65, 0.95);
        // What lights a surface facing n: the albedo is applied per pixel, after the facade's windows.
        vec3 lightAt(vec3 n)
        {
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 hemisphere = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            return ambientColor * (0.55 + 0.9 * hemisphere) + lightColor * diffuse;
        }
        // How far into the fog a point at this depth (clip w) is; not clamped, so it interpolates exactly.
        float fogAt(float depth)
        {
            return (depth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001);
        }

        """;

    public const string VertexLitVertex = InstanceInputs + VertexLight + """
        out vec4 shaded;
        out vec3 lighting;
        out float fogAmount;
        void main()
        {
            vec3 normal;
            vec4 world = placeVertex(normal);
            shaded = instanceColor;
            vec3 n = normalize(normal);
            // After dark what moves (people, traffic) takes a cool rim of light, to stand out from the city.
            float rim = 1.0 - max(dot(n, normalize(cameraPosition - world.xyz)), 0.0);
            vec3 light = lightAt(n) + RimColor * (rim * rim * lampLight * (1.0 - instanceParams.z));
            lighting = mix(light, vec3(1.0), instanceParams.x);
            placeFacade(world.xyz, normal, instanceParams.y, instanceParams.z);
            gl_Position = viewProjection * world;
            fogAmount = fogAt(gl_Position.w);
        }
        """;

    public const string VertexLitFragment = """
        #version 330

        """ + FacadeShaders.Fragment + """
        in vec4 shaded;
        in vec3 lighting;
        in float fogAmount;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            float glow;
            vec3 color = shadeFacade(shaded.rgb, lighting, glow);
            finalColor = vec4(mix(color, fogColor, clamp(fogAmount, 0.0, 1.0) * (1.0 - 0.5 * glow)), shaded.a);
        }
        """;

    // The low level's round shapes (people, wheels, trees): never a facade, so the light is
    // worked out per vertex only; a lamp glows and what moves takes its rim after dark all the same.
    public const string PlainVertexLitVertex = InstanceInputs + VertexLight + """
        out vec4 shaded;
        out float fogAmount;
        void main()
        {
            vec3 normal;
            vec4 world = placeVertex(normal);
            vec3 n = normalize(normal);
            float rim = 1.0 - max(dot(n, normalize(cameraPosition - world.xyz)), 0.0);
            vec3 light = lightAt(n) + RimColor * (rim * rim * lampLight * (1.0 - instanceParams.z));
            float glow = lampLight * step(abs(instanceParams.y - 8.0), 0.5);
            vec3 lit = mix(instanceColor.rgb * light, instanceColor.rgb * 1.25, glow);
            shaded = vec4(mix(lit, instanceColor.rgb, instanceParams.x), instanceColor.a);
            gl_Position = viewProjection * world;
            fogAmount = fogAt(gl_Position.w) * (1.0 - 0.5 * glow);
        }
        """;

    // The low level's boxes: eight corners, each face lit once by the corner its triangles end on.
    public static readonly string FlatVertexLitVertex = VertexLitVertex.Replace("out vec3 lighting;", "flat out vec3 lighting;", StringComparison.Ordinal);

    public static readonly string FlatVertexLitFragment = VertexLitFragment.Replace("in vec3 lighting;", "flat in vec3 lighting;", StringComparison.Ordinal);

    // The city's fixed parts, kept on the GPU where they stand: a vertex is already in the world,
    // with its normal there and its colour.
    private const string BakedInputs = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec3 vertexNormal;
        layout(location = 2) in vec4 vertexColor;
        uniform mat4 viewProjection;
        // The colour's alpha carries the part's material: 255 plain, 255 - m for material m.
        float bakedMaterial() { return floor(255.0 - vertexColor.a * 255.0 + 0.5); }

        """ + FacadeShaders.Vertex;

    public const string BakedVertexLitVertex = BakedInputs + VertexLight + """
        out vec4 shaded;
        out vec3 lighting;
        out float fogAmount;
        void main()
        {
            shaded = vec4(vertexColor.rgb, 1.0);
            lighting = lightAt(vertexNormal);
            placeFacade(vertexPosition, vertexNormal, bakedMaterial(), 1.0);
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
            fogAmount = fogAt(gl_Position.w);
        }
        """;

    // The baked city's tops, undersides and round parts at the low level: lit per vertex, no
    // facade; a lamp's underside and a helipad's lights glow after dark all the same.
    public const string BakedPlainVertex = BakedInputs + VertexLight + """
        out vec4 shaded;
        out float fogAmount;
        void main()
        {
            float glow = lampLight * step(abs(bakedMaterial() - 8.0), 0.5);
            shaded = vec4(mix(vertexColor.rgb * lightAt(vertexNormal), vertexColor.rgb * 1.25, glow), 1.0);
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
            fogAmount = fogAt(gl_Position.w) * (1.0 - 0.5 * glow);
        }
        """;

    public const string PlainFragment = """
        #version 330
        in vec4 shaded;
        in float fogAmount;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(shaded.rgb, fogColor, clamp(fogAmount, 0.0, 1.0)), shaded.a);
        }
        """;

    public const string BakedLitVertex = BakedInputs + """
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec4 tint;
        out float unlit;
        out float rimWeight;
        void main()
        {
            worldPosition = vertexPosition;
            worldNormal = vertexNormal;
            tint = vec4(vertexColor.rgb, 1.0);
            unlit = 0.0;
            rimWeight = 0.0;
            placeFacade(vertexPosition, vertexNormal, bakedMaterial(), 1.0);
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;
}
