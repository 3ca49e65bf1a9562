namespace Zenthor.Desktop;

/// <summary>
/// The GLSL that gives a wall its windows from the facade atlas and makes lamps glow after dark,
/// shared by every world program. A part's material (0 plain) picks the facade kind; the wall is
/// mapped by where it stands in the world, one atlas tile a bay and a floor, so walls of one kind
/// line up from building to building and need no texture coordinates of their own.
/// </summary>
internal static class FacadeShaders
{
    /// <summary>
    /// Vertex side: <c>placeFacade(world, normal, material, settled)</c> fills the facade's inputs; a
    /// settled part (the city's fixed parts) darkens where its walls meet the ground, as the light
    /// of the open sky reaches the foot of a wall less.
    /// </summary>
    public const string Vertex = """
        // Where the surface is (smooth), and per face (flat, from the face's last corner, the one a
        // flat-lit box is lit by): x 1 when the wall faces ±Z, y on a wall only the material plus 256
        // when settled (0 elsewhere), z which way the wall faces.
        out vec3 facadeWorld;
        flat out vec3 facadeFace;
        void placeFacade(vec3 world, vec3 n, float material, float settled)
        {
            vec3 a = abs(n);
            float wall = step(a.y, 0.5 * max(a.x, a.z));
            bool facesZ = a.z > a.x;
            facadeWorld = world;
            facadeFace = vec3(facesZ ? 1.0 : 0.0, (material + 256.0 * settled) * wall, facesZ ? sign(n.z) * 2.0 : sign(n.x));
        }

        """;

    /// <summary>
    /// Fragment side: <c>shadeFacade(albedo, light, glow)</c> is the lit colour of a
    /// surface of colour <c>albedo</c> lit by <c>light</c>; <c>glow</c> says how much of it shines
    /// by itself (a lit window, a lamp), which the fog covers less.
    /// </summary>
    public const string Fragment = """
        uniform sampler2D facadeAtlas;
        uniform sampler2D signAtlas;
        // A plate's length, height, the lowest one's bottom and the pitch of stacked plates, in
        // metres; and how many rows the sign atlas holds.
        uniform vec4 signPlate;
        uniform float signRows;
        uniform vec3 facadeSkyTop;
        uniform vec3 facadeSkyHorizon;
        uniform float windowLight;
        uniform float lampLight;
        in vec3 facadeWorld;
        flat in vec3 facadeFace;
        // One bay's width and one floor's height of each kind, in metres, and its frames' colour.
        const vec2 facadeCells[4] = vec2[4](vec2(1.7, 3.4), vec2(3.0, 3.2), vec2(3.4, 3.6), vec2(3.2, 3.0));
        const vec3 facadeFrames[4] = vec3[4](vec3(0.62, 0.66, 0.7), vec3(0.86, 0.82, 0.72), vec3(0.3, 0.32, 0.35), vec3(0.92, 0.92, 0.9));
        // The upper floors start above the shop fronts.
        const float facadeFirstFloor = 4.75;
        // A hash without sines (a software renderer pays dearly for them), of whole numbers.
        float facadeHash(vec2 p)
        {
            vec3 p3 = fract(vec3(p.xyx) * 0.1031);
            p3 += dot(p3, p3.yzx + 33.33);
            return fract((p3.x + p3.y) * p3.z);
        }
        // A sign's face from its row of the sign atlas: the plate's start lies on a multiple of its
        // length along the street and its bottom on the lowest plate's plus a multiple of the pitch.
        // Read from the front of each face, so a plate's back says the same, not its mirror image.
        vec3 shadeSign(int row, vec4 f, vec2 dx, vec2 dy, vec3 light, out float glow)
        {
            float u = fract(f.x / signPlate.x);
            // Facing +Z or -X the text runs with the world's axis; facing -Z or +X against it.
            u = (f.w < -1.5 || (f.w > 0.5 && f.w < 1.5)) ? 1.0 - u : u;
            float v = mod(f.y - signPlate.z, signPlate.w) / signPlate.y;
            vec2 scale = vec2(1.0 / signPlate.x, 1.0 / (signPlate.y * signRows));
            vec3 t = textureGrad(signAtlas, vec2(u, (float(row) + clamp(v, 0.01, 0.99)) / signRows), dx * scale, dy * scale).rgb;
            // A plate catches the lamps' light after dark.
            glow = lampLight * 0.3;
            return t * mix(light, vec3(0.9), lampLight * 0.3);
        }
        vec3 shadeFacade(vec3 albedo, vec3 light, out float glow)
        {
            // x along the wall, y height, z the material's code, w which way the wall faces.
            vec4 f = vec4(facadeFace.x > 0.5 ? facadeWorld.x : facadeWorld.z, facadeWorld.y, facadeFace.y, facadeFace.z);
            glow = 0.0;
            float settled = step(255.5, f.z);
            int kind = int(f.z - 256.0 * settled + 0.5);
            // The foot of a settled wall, out of the sky's light.
            light *= 1.0 - settled * 0.38 * (1.0 - smoothstep(0.1, 2.2, f.y));
            // Derivatives before any branch: the rate the wall's metres change across the screen.
            vec2 dx = dFdx(f.xy);
            vec2 dy = dFdy(f.xy);
            if (kind == 8)
            {
                glow = lampLight;
                return mix(albedo * light, albedo * 1.25, lampLight);
            }

            if (kind == 9)
            {
                glow = lampLight * 0.8;
                return mix(albedo * light, vec3(1.0, 0.84, 0.58) * 0.85, lampLight * 0.8);
            }

            if (kind >= 32)
            {
                return shadeSign(kind - 32, f, dx, dy, light, glow);
            }

            if (kind < 1 || kind > 4 || f.y < facadeFirstFloor)
            {
                return albedo * light;
            }

            int k = kind - 1;
            vec2 cell = facadeCells[k];
            vec2 c = vec2(f.x, f.y - facadeFirstFloor) / cell;
            // The tiles are stacked in one column: keep a tile's filter off its neighbours.
            float v = (float(k) + clamp(fract(c.y), 0.008, 0.992)) * 0.25;
            vec2 scale = vec2(1.0, 0.25) / cell;
            vec4 t = textureGrad(facadeAtlas, vec2(fract(c.x), v), dx * scale, dy * scale);
            float bright = t.r * 2.0;
            vec3 surface = mix(albedo, facadeFrames[k], t.b) * bright * light;
            // Whole numbers only: the hash magnifies the least difference into another pane.
            vec2 id = floor(c) + vec2(floor(f.w + 0.5) * 1013.0, 0.0);
            float h = facadeHash(id);
            // The glass shows the sky, darker low down, each pane a little different.
            vec3 reflection = mix(facadeSkyHorizon, facadeSkyTop, 0.3 + 0.4 * h) * (0.45 + 0.3 * bright);
            vec3 glass = mix(vec3(0.05, 0.07, 0.1), reflection, 0.6) + light * 0.04;
            float lit = step(fract(h * 13.7), windowLight);
            vec3 room = mix(vec3(1.0, 0.8, 0.48), vec3(0.82, 0.9, 1.0), step(0.72, fract(h * 31.3))) * (0.75 + 0.35 * h);
            glass = mix(glass, room, lit);
            glow = lit * t.g;
            return mix(surface, glass, t.g);
        }

        """;
}
