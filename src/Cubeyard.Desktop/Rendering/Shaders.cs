/*
 * Holds the GLSL 330 source text of five vertex and fragment pairs as compile-time strings. The
 * two depth pairs draw surfaces from the light's view; the lit and chunk pairs then project each
 * point with lightViewProj and compare it with shadowMap, so both passes need the same light
 * matrix, depth first. The lit and chunk fragment sources splice in the same Lighting block, so a
 * change there alters both. The sky pair reads no texture and computes its colours from the view
 * direction. Uniforms are found by name at run time: in OpenGL an unknown name gets location -1
 * and its value is silently ignored.
 */
namespace Cubeyard.Desktop.Rendering;

/// <summary>The GLSL sources of the renderer, compiled at start-up.</summary>
internal static class Shaders
{
    /// <summary>Lit surfaces: texture, vertex shade, directional light, sky-tinted ambient, soft shadows, fog, cut-out.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProj;
        uniform vec2 uvScale;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec4 fragLight;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragUv = vertexTexCoord * uvScale;
            fragColor = vertexColor;
            fragLight = lightViewProj * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The light, shadow and fog both lit shaders share; each declares its own inputs and texture.</summary>
    private const string Lighting = """
        uniform sampler2D shadowMap;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientTop;
        uniform vec3 ambientSide;
        uniform vec3 ambientBottom;
        uniform vec3 cameraPosition;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform float alphaCutoff;
        uniform vec4 shadowParams;
        uniform float shadowStrength;
        out vec4 finalColor;

        float lit(vec2 uv, float depth)
        {
            return depth > texture(shadowMap, uv).r ? 0.0 : 1.0;
        }

        // Share of the light that reaches the point: a 4 x 4 grid of depth tests blended across texels, so edges are soft.
        float sunVisibility(vec4 fragLight, float facing)
        {
            if (shadowParams.x < 0.5 || facing <= 0.0) return 1.0;
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.001 || p.x >= 0.999 || p.y <= 0.001 || p.y >= 0.999 || p.z >= 1.0) return 1.0;
            float texel = shadowParams.z;
            float depth = p.z - shadowParams.w * (1.0 + 3.0 * (1.0 - facing));
            if (shadowParams.y < 0.5) return lit(p.xy, depth);
            vec2 base = p.xy / texel - 0.5;
            vec2 f = fract(base);
            vec2 origin = (floor(base) + 0.5) * texel;
            float sum = 0.0;
            for (int x = -1; x <= 2; x++)
            {
                for (int y = -1; y <= 2; y++)
                {
                    float wx = x == -1 ? 1.0 - f.x : (x == 2 ? f.x : 1.0);
                    float wy = y == -1 ? 1.0 - f.y : (y == 2 ? f.y : 1.0);
                    sum += wx * wy * lit(origin + vec2(x, y) * texel, depth);
                }
            }
            float visible = sum / 9.0;
            // Fade out towards the edge of the shadowed area instead of ending in a line.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            return mix(1.0, visible, clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0));
        }

        // The colour of a surface point: sun (less in shadow), sky-tinted ambient by the normal's direction, emission, fog.
        vec4 shade(vec4 albedo, vec4 tint, vec3 normal, vec3 world, vec4 fragLight, float emission)
        {
            vec3 n = normalize(normal);
            if (!gl_FrontFacing) n = -n;
            float facing = dot(n, -sunDirection);
            float sun = max(facing, 0.0) * (1.0 - shadowStrength * (1.0 - sunVisibility(fragLight, facing)));
            vec3 ambient = n.y >= 0.0 ? mix(ambientSide, ambientTop, n.y) : mix(ambientSide, ambientBottom, -n.y);
            vec3 rgb = albedo.rgb * tint.rgb * (ambient + sunColor * sun) + albedo.rgb * emission;
            if (fogColor.a > 0.5)
            {
                float d = distance(world, cameraPosition);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor.rgb, f * f * (3.0 - 2.0 * f));
            }
            // Only see-through surfaces (cut-off 0) blend; opaque (-1) and cut-out (0.5) ones cover what is behind.
            return vec4(rgb, alphaCutoff == 0.0 ? albedo.a * tint.a : 1.0);
        }
        """;

    /// <summary>
    /// The cut-off test runs before any lighting and takes texture alpha times colDiffuse alpha: at
    /// 0.5, a texel of 0.6 * 0.8 = 0.48 is dropped, while cut-offs of 0 and -1 drop nothing. Vertex
    /// alpha plays no part in the test but scales the output alpha when the cut-off is 0. In the
    /// spliced sunVisibility, the four filter weights along an axis are 1 - f, 1, 1 and f. They add
    /// up to 3 for any f (0.75 + 1 + 1 + 0.25 for f = 0.25), which is why the sum is divided by 9;
    /// another grid size needs another divisor.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        in vec4 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float emission;

        """ + Lighting + """

        void main()
        {
            vec4 albedo = texture(texture0, fragUv) * colDiffuse;
            if (albedo.a < alphaCutoff) discard;
            finalColor = shade(albedo, fragColor, fragNormal, fragWorld, fragLight, emission);
        }
        """;

    /// <summary>
    /// Chunk surfaces: vertices already in the world, every material of the chunk at once. The texture
    /// comes from a layer of a texture array (repeating once per cell over merged faces), the
    /// material's colour and the corner shade from the vertex colour, the emission with the layer.
    /// </summary>
    public const string ChunkVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProjection;
        uniform mat4 lightViewProj;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec3 fragUv;
        out vec4 fragColor;
        out vec4 fragLight;
        out float fragEmission;
        void main()
        {
            fragWorld = vertexPosition;
            fragNormal = vertexNormal;
            fragUv = vec3(vertexTexCoord, vertexTexCoord2.x);
            fragEmission = vertexTexCoord2.y;
            fragColor = vertexColor;
            fragLight = lightViewProj * vec4(vertexPosition, 1.0);
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The third part of fragUv picks the array layer, and GLSL rounds it to the nearest one, so
    /// the corners of a triangle must carry the same layer or interpolation would run through the
    /// layers between. Unlike LitFragment, the cut-off test here includes vertex alpha. In shade,
    /// emission is added without the vertex tint, sun or ambient, so glowing surfaces stay bright
    /// in shadow and in darkened corners. Fog is mixed in afterwards and hides them too: with
    /// fogRange 40 to 80, a point 50 away gives f = 0.25 and a fog share of 0.0625 * 2.5, about
    /// 0.16.
    /// </summary>
    public const string ChunkFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec3 fragUv;
        in vec4 fragColor;
        in vec4 fragLight;
        in float fragEmission;
        uniform sampler2DArray blockTextures;

        """ + Lighting + """

        void main()
        {
            vec4 albedo = texture(blockTextures, fragUv);
            if (albedo.a * fragColor.a < alphaCutoff) discard;
            finalColor = shade(albedo, fragColor, fragNormal, fragWorld, fragLight, fragEmission);
        }
        """;

    /// <summary>Chunk surfaces into the shadow map; cut-out ones leave holes in their shadow.</summary>
    public const string ChunkDepthVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec4 vertexColor;
        uniform mat4 viewProjection;
        out vec3 fragUv;
        out float fragAlpha;
        void main()
        {
            fragUv = vec3(vertexTexCoord, vertexTexCoord2.x);
            fragAlpha = vertexColor.a;
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A discarded fragment writes no depth, and that is what makes the hole; the white colour
    /// carries no information. The test must stay the same product of texture alpha and vertex
    /// alpha as in ChunkFragment, or the holes in the shadow would not line up with those in the
    /// surface. With a cut-off of 0 or -1 the first condition fails, so the whole face writes depth
    /// and see-through surfaces cast solid shadows. Depth is stored here without an offset;
    /// sunVisibility subtracts one when it compares: shadowParams.w times 1 for a surface facing
    /// the light, times 2.5 at facing 0.5, nearly times 4 edge-on.
    /// </summary>
    public const string ChunkDepthFragment = """
        #version 330
        in vec3 fragUv;
        in float fragAlpha;
        uniform sampler2DArray blockTextures;
        uniform float alphaCutoff;
        out vec4 finalColor;
        void main()
        {
            if (alphaCutoff > 0.0 && texture(blockTextures, fragUv).a * fragAlpha < alphaCutoff) discard;
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>Depth only, from the light; cut-out surfaces leave holes in their shadow.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform vec2 uvScale;
        out vec2 fragUv;
        void main()
        {
            fragUv = vertexTexCoord * uvScale;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Uses the same alpha product as LitFragment, so uvScale, colDiffuse and alphaCutoff must have
    /// the same values in both passes for a shadow to match its surface. The mvp of this pass has
    /// to equal lightViewProj times the model matrix, because LitVertex rebuilds the position from
    /// those two. The lookup then maps -1..1 to 0..1, so a light-space x of -0.5 reads the map at
    /// 0.25. Points beyond the map's border or its far depth count as lit, and the filtered result
    /// fades towards lit over the outer twelfth: 0.05 from the border, the shadow counts for 0.05 *
    /// 12 = 0.6.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float alphaCutoff;
        out vec4 finalColor;
        void main()
        {
            if (alphaCutoff > 0.0 && texture(texture0, fragUv).a * colDiffuse.a < alphaCutoff) discard;
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>The sky on a full-screen quad: a three-colour gradient, sun, stars and drifting blocky clouds.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            // On the far plane: behind everything, wherever it is drawn.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// The view direction comes from unprojecting the pixel at the far plane, dividing by w and
    /// subtracting cameraPosition, so that position and inverseViewProj must belong to the same
    /// camera or the sky would slide against the world. The order of the layers matters: clouds
    /// come last so that they cover stars and sun. The cloud layer lies at height 120; from a
    /// camera at 20 looking along dir.y = 0.5, t is 100 / 0.5 = 200 and the fade is 0.8. The limit
    /// of 0.02 on dir.y keeps that division away from zero at the horizon. The moon share runs from
    /// 0 at luma 0.6 to 1 at 0.3.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform mat4 inverseViewProj;
        uniform vec3 cameraPosition;
        uniform vec3 topColor;
        uniform vec3 middleColor;
        uniform vec3 bottomColor;
        uniform float stars;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float clouds;
        uniform float time;
        out vec4 finalColor;

        float hash(vec3 p)
        {
            p = fract(p * vec3(443.897, 441.423, 437.195));
            p += dot(p, p.yzx + 19.19);
            return fract((p.x + p.y) * p.z);
        }

        float hash2(vec2 p)
        {
            vec3 q = fract(vec3(p.xyx) * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }

        // Smooth noise over a grid: neighbouring cells get close values, so covered cells gather into clouds.
        float valueNoise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            float a = hash2(i), b = hash2(i + vec2(1.0, 0.0)), c = hash2(i + vec2(0.0, 1.0)), d = hash2(i + vec2(1.0, 1.0));
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        }

        vec3 skyAt(vec3 dir)
        {
            float h = dir.y;
            if (h >= 0.0) return mix(middleColor, topColor, pow(clamp(h, 0.0, 1.0), 0.55));
            return mix(middleColor, bottomColor, clamp(-h * 3.0, 0.0, 1.0));
        }

        void main()
        {
            vec4 far = inverseViewProj * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(far.xyz / far.w - cameraPosition);
            vec3 color = skyAt(dir);

            // Stars: one in a few hundred cells of a fine grid over the sphere, twinkling slowly.
            if (stars > 0.0 && dir.y > -0.05)
            {
                vec3 grid = dir * 160.0;
                vec3 cell = floor(grid);
                float r = hash(cell);
                if (r > 0.985)
                {
                    vec3 centre = cell + 0.5 + (vec3(hash(cell + 1.7), hash(cell + 3.1), hash(cell + 5.3)) - 0.5) * 0.6;
                    float d = length(grid - centre);
                    float twinkle = 0.7 + 0.3 * sin(time * (1.0 + r * 3.0) + r * 40.0);
                    float size = 0.18 + 0.25 * fract(r * 97.0);
                    color += vec3(0.9, 0.93, 1.0) * stars * twinkle * smoothstep(size, 0.0, d) * clamp(dir.y * 8.0 + 0.4, 0.0, 1.0);
                }
            }

            // The sun (or the moon, when the light is dim and cold) where the light comes from.
            vec3 toSun = -sunDirection;
            float s = dot(dir, toSun);
            float luma = dot(sunColor, vec3(0.3, 0.59, 0.11));
            // A dim light is the moon: its disc is pale and sharp, not the faint tint of the light's own colour.
            float moon = clamp((0.6 - luma) / 0.3, 0.0, 1.0);
            float disc = smoothstep(0.9986, mix(0.9992, 0.9989, moon), s);
            vec3 sunlit = color + sunColor * disc * 1.6;
            color = mix(sunlit, mix(sunlit, vec3(0.86, 0.89, 0.96), disc), moon);
            color += sunColor * (pow(max(s, 0.0), 80.0) * 0.35 + pow(max(s, 0.0), 8.0) * 0.12 * luma);

            // Flat blocky clouds on a layer high above, drifting with time.
            if (clouds > 0.5 && dir.y > 0.02)
            {
                float height = 120.0 - cameraPosition.y;
                float t = height / dir.y;
                vec2 p = cameraPosition.xz + dir.xz * t + vec2(time * 1.5, time * 0.4);
                // Each cell of the layer is wholly cloud or clear sky; the shapes come from smooth noise at the cell's centre.
                vec2 cell = floor(p / 12.0) + 0.5;
                float n = valueNoise(cell * 0.16) * 0.7 + valueNoise(cell * 0.47 + 17.0) * 0.3;
                float cover = step(0.6, n);
                float fade = clamp(1.0 - t / 1000.0, 0.0, 1.0) * clamp((dir.y - 0.02) * 12.0, 0.0, 1.0);
                vec3 cloudColor = middleColor * 0.6 + topColor * 0.2 + sunColor * 0.55;
                color = mix(color, cloudColor, cover * fade * mix(0.55, 0.85, clamp(luma, 0.0, 1.0)));
            }
            finalColor = vec4(color, 1.0);
        }
        """;
}
