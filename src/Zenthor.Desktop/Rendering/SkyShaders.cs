namespace Zenthor.Desktop;

/// <summary>The sky's program: its colours from the top to the horizon, a haze along the horizon, the sun (or the moon), clouds and, on a dark night, stars.</summary>
internal static class SkyShaders
{
    // A triangle that covers the screen. Each corner carries its point on the far plane; the
    // points interpolate exactly across the screen, so a pixel needs only a divide to find its ray.
    public const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 inverseViewProjection;
        out vec4 farPoint;
        void main()
        {
            farPoint = inverseViewProjection * vec4(vertexPosition.xy, 1.0, 1.0);
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 farPoint;
        uniform vec3 cameraPosition;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 groundColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform sampler2D clouds;
        uniform float cloudCover;
        uniform vec3 cloudColor;
        out vec4 finalColor;
        void main()
        {
            vec3 ray = normalize(farPoint.xyz / farPoint.w - cameraPosition);
            float up = ray.y;
            vec3 color = up >= 0.0
                ? mix(skyHorizon, skyTop, sqrt(smoothstep(0.0, 0.65, up)))
                : mix(skyHorizon, groundColor, smoothstep(0.0, 0.25, -up));
            float sun = max(dot(ray, -lightDirection), 0.0);
            float s2 = sun * sun;
            float s4 = s2 * s2;
            float s12 = s4 * s4 * s4;
            // Stars where the sky is dark enough to show them.
            float dark = clamp(1.0 - dot(skyTop, vec3(8.0)), 0.0, 1.0);
            if (dark > 0.0 && up > 0.05)
            {
                vec3 cell = floor(ray * 300.0);
                vec3 p3 = fract(cell * 0.1031);
                p3 += dot(p3, p3.zyx + 31.32);
                float star = fract((p3.x + p3.y) * p3.z);
                color += vec3(0.8, 0.85, 1.0) * step(0.9975, star) * dark * smoothstep(0.05, 0.3, up);
            }

            // Clouds on a plane high over the city, thinning out towards the horizon.
            if (up > 0.015)
            {
                vec2 p = ray.xz / (up + 0.06) * 0.35;
                float n = texture(clouds, p).r * 0.65 + texture(clouds, p * 2.7 + vec2(0.31, 0.57)).r * 0.35;
                float cover = smoothstep(1.0 - cloudCover, 1.3 - cloudCover, n) * smoothstep(0.015, 0.2, up);
                vec3 lit = cloudColor * (0.78 + 0.22 * n) + lightColor * s4 * 0.35;
                color = mix(color, lit, cover * 0.92);
            }

            color += lightColor * (smoothstep(0.9990, 0.9996, sun) * 1.2 + s12 * 0.18);
            // The haze of the city's air lies along the horizon, over the clouds' far edge too.
            float haze = exp(-abs(up) * 14.0);
            color = mix(color, skyHorizon * 1.04 + lightColor * s4 * 0.12, haze * 0.55);
            finalColor = vec4(color, 1.0);
        }
        """;
}
