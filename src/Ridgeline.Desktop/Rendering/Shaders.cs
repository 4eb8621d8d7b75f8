/*
 * Supplies the GLSL source text for lit surfaces, depth-only drawing and the sky. A vertex and a
 * fragment text work as a pair when the out names of the first match the in names of the second,
 * so a varying must be renamed in both. Light is worked out either per pixel (LitFragment) or at
 * the corners (BodyVertex, ShadedCornerVertex), with the cheaper fragment texts only finishing the
 * colour. The ambient, sun and fog formulas are repeated in those three texts, and the shadow bias
 * in two, so a change to one must be carried to the others or surfaces stop matching where
 * programs meet.
 */
namespace Ridgeline.Desktop.Rendering;

/// <summary>The GLSL 330 programs of the renderer. Vectors in them are in OpenGL space.</summary>
internal static class Shaders
{
    /// <summary>
    /// Moves a corner into the world first, then derives the rest from that one position. Since mvp
    /// is applied to a point already in the world, it must hold view and projection only; a model
    /// matrix in it would come on top of the instance's. A mat4 attribute takes four locations,
    /// here 4 to 7, so no other attribute may sit there. The normal leaves unnormalised because
    /// interpolation would shorten it anyway; LitFragment normalises it per pixel. fragLightPos is
    /// likewise left undivided, and shadowAt divides by w.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        // raylib leaves the instance attributes bound in each mesh's vertex array after an instanced
        // draw; every program that draws instanced puts them at the same place so none reads another's.
        layout(location = 4) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLightPos;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragColor = vertexColor;
            fragLightPos = lightVP * world;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Shadow is the share of nine neighbouring texels that don't block the sun: three blocked
    /// gives 6/9. Points outside the light box count as lit. The bias grows as light grazes the
    /// surface, 0.0008 head-on and 0.00125 at dot(n, l) = 0.5, to keep a face from shadowing
    /// itself. Fade is tested on the corner's alpha alone, before colDiffuse, so a translucent
    /// material still reaches finalColor with its alpha. unlit replaces the colour after light and
    /// waves but before fog, so unlit things still fade into the distance. With fogRange (40, 140),
    /// a point at 90 has fog 0.5, eased to 0.75.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLightPos;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 skyReflect;
        uniform float specular;
        uniform float shininess;
        uniform float unlit;
        uniform float waves;
        uniform float time;
        uniform sampler2D shadowMap;
        uniform int shadowsOn;
        uniform float shadowTexel;
        out vec4 finalColor;

        float shadowAt(vec3 n, vec3 l)
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - dot(n, l)), 0.0008);
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += (p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r) ? 0.0 : 1.0;
            return lit / 9.0;
        }

        // A faded body's corners carry 1 − fade in their alpha: that share of its pixels is kept,
        // in a fixed 4×4 screen pattern, and the rest let what stands behind show through.
        float keptBelow(vec2 p)
        {
            int i = int(mod(p.x, 4.0)) + int(mod(p.y, 4.0)) * 4;
            const float order[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
            return (order[i] + 0.5) / 16.0;
        }

        void main()
        {
            bool faded = fragColor.a < 0.999;
            if (faded && fragColor.a < keptBelow(gl_FragCoord.xy)) discard;
            vec4 albedo = faded ? vec4(fragColor.rgb, 1.0) * colDiffuse : fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            if (waves > 0.0)
            {
                vec2 q = fragPosition.xz;
                n = normalize(n + vec3(sin(q.x * 0.9 + time * 1.3) + sin(q.y * 0.45 - time * 0.8),
                                       0.0,
                                       cos(q.y * 0.8 + time * 1.1) + cos(q.x * 0.35 + time * 0.6)) * 0.035 * waves);
            }
            vec3 l = -sunDir;
            float ndl = max(dot(n, l), 0.0);
            float shadow = (shadowsOn == 1 && ndl > 0.0) ? shadowAt(n, l) : 1.0;
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 0.0001);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 color = albedo.rgb * (ambient + sunColor * ndl * shadow);
            if (specular > 0.0)
            {
                vec3 h = normalize(l + v);
                color += sunColor * specular * pow(max(dot(n, h), 0.0), shininess) * shadow;
            }
            float alpha = albedo.a;
            if (waves > 0.0)
            {
                float fresnel = pow(1.0 - max(dot(n, v), 0.0), 4.0);
                color = mix(color, skyReflect, fresnel * 0.65);
                alpha = mix(alpha, 1.0, fresnel);
            }
            if (unlit > 0.5) color = albedo.rgb;
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * (2.0 - fog));
            finalColor = vec4(color, alpha);
        }
        """;

    /// <summary>
    /// Reads position and instance matrix only, so a corner's colour, and with it a body's fade,
    /// has no effect on the depth written. When this fills the map that the lit programs sample,
    /// its mvp must equal their lightVP; otherwise the depths they compare belong to different
    /// projections and shadows land in the wrong place. The instance matrix must also be the one
    /// the visible draw uses.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        // raylib leaves the instance attributes bound in each mesh's vertex array after an instanced
        // draw; every program that draws instanced puts them at the same place so none reads another's.
        layout(location = 4) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The useful result is the depth the rasteriser writes by itself; the white is only a constant
    /// output. A shadow lookup therefore has to sample the depth attachment: reading this colour
    /// would give 1.0 everywhere, no point inside the box would lie behind it, and nothing would be
    /// shaded. With no discard and no write to gl_FragDepth, the depth test can run before shading.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// Turns each pixel back into a view ray: its position in -1..1 is unprojected at the far plane
    /// and camPos subtracted. So screenSize must be the size in pixels of the target drawn to, and
    /// invViewProj and camPos must come from the same camera. Splitting on the sign of y keeps the
    /// base of pow from going negative; below the horizon the ground colour is reached in full at y
    /// = -0.25. toSun must be a unit vector towards the sun, opposite in sense to sunDir elsewhere.
    /// Squaring sunSize makes the disc's angle grow in step with it: about 0.9° radius at 1, 1.8°
    /// at 2. Zero drops disc and glow.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform mat4 invViewProj;
        uniform vec2 screenSize;
        uniform vec3 camPos;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform float sunSize;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
            vec4 far = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(far.xyz / far.w - camPos);
            float y = dir.y;
            vec3 col = y >= 0.0 ? mix(horizon, zenith, pow(y, 0.55)) : mix(horizon, ground, pow(min(-y * 4.0, 1.0), 0.6));
            float s = max(dot(dir, toSun), 0.0);
            if (sunSize > 0.0)
            {
                float disc = smoothstep(1.0 - 0.00012 * sunSize * sunSize, 1.0 - 0.00006 * sunSize * sunSize, s);
                col += sunColor * (disc * 1.6 + pow(s, 10.0) * 0.28 + pow(s, 180.0) * 0.5);
            }
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>
    /// Bodies without shadows: lit per corner. Their pieces are flat-faced, so a face's light is
    /// the same at every corner and per-pixel work buys nothing; a software rasteriser then only
    /// interpolates one colour per triangle instead of four vectors.
    /// </summary>
    public const string BodyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 4) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float specular;
        uniform float shininess;
        uniform float unlit;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            vec4 albedo = vertexColor * colDiffuse;
            vec3 l = -sunDir;
            float ndl = max(dot(n, l), 0.0);
            vec3 toEye = viewPos - world.xyz;
            float dist = length(toEye);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 color = albedo.rgb * (ambient + sunColor * ndl);
            if (specular > 0.0)
            {
                vec3 h = normalize(l + toEye / max(dist, 0.0001));
                color += sunColor * specular * pow(max(dot(n, h), 0.0), shininess);
            }
            if (unlit > 0.5) color = albedo.rgb;
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            // The corner's own alpha goes through untouched: below 1 it is a fade (see BodyFragment).
            fragColor = vec4(mix(color, fogColor, fog * (2.0 - fog)), vertexColor.a < 0.999 ? vertexColor.a : albedo.a);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Matte world surfaces lit at their corners: the colour as it comes. No fade, so no discard,
    /// which would keep a software rasteriser from testing depth before it shades.
    /// </summary>
    public const string CornerFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// Matte world surfaces under the sun's shadows: the light is worked out at the corners in two
    /// parts, what the sun adds and what stays in shade (fog folded into both), and only the shadow
    /// lookup runs per pixel. The light box is orthographic, so its coordinates interpolate exactly.
    /// </summary>
    public const string ShadedCornerVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 4) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        out vec4 fragShade;
        out vec3 fragSun;
        out vec3 fragLightPos;
        out float fragBias;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            vec4 albedo = vertexColor * colDiffuse;
            vec3 l = -sunDir;
            float ndl = max(dot(n, l), 0.0);
            float dist = length(viewPos - world.xyz);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 shade = albedo.rgb * ambient;
            vec3 sun = albedo.rgb * sunColor * ndl;
            if (unlit > 0.5) { shade = albedo.rgb; sun = vec3(0.0); }
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fog = fog * (2.0 - fog);
            fragShade = vec4(mix(shade, fogColor, fog), albedo.a);
            fragSun = sun * (1.0 - fog);
            fragBias = max(0.0025 * (1.0 - dot(n, l)), 0.0008);
            fragLightPos = (lightVP * world).xyz * 0.5 + 0.5;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Adds the sun's part, scaled by the lookup, to the shade part. Fog needs no step here: the
    /// shade part already contains the fog colour and the sun part is scaled by 1 − fog, so the sum
    /// equals fogging the finished colour. Where fragSun is zero (turned away, unlit or fully
    /// fogged) the lookup is skipped, since its result would multiply zero. Coordinates arrive
    /// already in 0..1 and undivided, which holds only while lightVP is orthographic. A shadowTaps
    /// below 9, zero included, takes the four-tap path, where one blocked tap gives 0.75. There is
    /// no shadowsOn switch, so a shadow map must be bound.
    /// </summary>
    public const string ShadedCornerFragment = """
        #version 330
        in vec4 fragShade;
        in vec3 fragSun;
        in vec3 fragLightPos;
        in float fragBias;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        uniform int shadowTaps;
        out vec4 finalColor;
        void main()
        {
            vec3 p = fragLightPos;
            float lit = 1.0;
            if (fragSun != vec3(0.0) && p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
            {
                float z = p.z - fragBias;
                if (shadowTaps >= 9)
                {
                    lit = 0.0;
                    for (int x = -1; x <= 1; x++)
                        for (int y = -1; y <= 1; y++)
                            lit += z > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
                    lit /= 9.0;
                }
                else
                {
                    // Four taps on the corners of a texel-wide square: five steps across an edge.
                    float d = 0.5 * shadowTexel;
                    lit = (z > texture(shadowMap, p.xy + vec2(-d, -d)).r ? 0.0 : 0.25)
                        + (z > texture(shadowMap, p.xy + vec2(d, -d)).r ? 0.0 : 0.25)
                        + (z > texture(shadowMap, p.xy + vec2(-d, d)).r ? 0.0 : 0.25)
                        + (z > texture(shadowMap, p.xy + vec2(d, d)).r ? 0.0 : 0.25);
                }
            }
            finalColor = vec4(fragShade.rgb + fragSun * lit, fragShade.a);
        }
        """;

    /// <summary>
    /// Thresholds run from 0.5/16 to 15.5/16, each once per 4×4 block, so alpha 0.5 keeps 8 pixels
    /// of 16 and alpha 0 keeps none. Pixel centre (5.5, 2.5) gives i = 1 + 2 * 4 = 9, order 11 and
    /// threshold 0.72, so it is dropped at alpha 0.5. Kept pixels are written with alpha 1, so a
    /// fading body needs no blending or sorting. The test sees the alpha BodyVertex sends, so a
    /// colDiffuse alpha below 0.999 is drawn through the pattern too. Keep the table equal to
    /// LitFragment's, or a fade looks different between the two programs.
    /// </summary>
    public const string BodyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        // A faded body's corners carry 1 − fade in their alpha: that share of its pixels is kept,
        // in a fixed 4×4 screen pattern, and the rest let what stands behind show through.
        float keptBelow(vec2 p)
        {
            int i = int(mod(p.x, 4.0)) + int(mod(p.y, 4.0)) * 4;
            const float order[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
            return (order[i] + 0.5) / 16.0;
        }

        void main()
        {
            if (fragColor.a < 0.999)
            {
                if (fragColor.a < keptBelow(gl_FragCoord.xy)) discard;
                finalColor = vec4(fragColor.rgb, 1.0);
                return;
            }
            finalColor = fragColor;
        }
        """;
}
