/*
 * Holds the GLSL text of the surface, sky and depth shaders and assembles the surface variants.
 * Renderer.ProgramAt asks Vertex and Fragment for a pair with the same flags, and they put the
 * version and #define lines ahead of shared bodies that have none of their own. The sky and depth
 * sources are complete as they stand. The out variables of a vertex source must match the in
 * variables of its fragment source by name and type. Names such as mvp, matModel, vertexPosition
 * and texture0 are ones raylib looks up itself, so renaming them leaves them unfilled.
 */
namespace AirtimeRush.Engine;

/// <summary>GLSL 330 sources of the built-in shaders. One surface program, compiled in variants by #define.</summary>
internal static class ShaderSources
{
    // Sunlight is worked out per vertex: faces are flat or gently curved, the sun is a direction, and
    // every instruction per pixel counts on a software rasteriser.
    public const string SurfaceVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        uniform vec3 sunDir;
        uniform vec3 ambient;
        out vec3 fragPos;
        out vec3 objPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 ambientLight;
        out float sunLight;
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            objPos = vertexPosition;
            fragUV = vertexTexCoord * texST.xy + texST.zw;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
        #ifdef LIT
            vec3 n = normalize(fragNormal);
            sunLight = max(dot(n, sunDir), 0.0);
            // Sky light from above, a little less from below, so faces away from the sun stay apart.
            ambientLight = ambient * (0.8 + 0.2 * n.y);
        #else
            sunLight = 0.0;
            ambientLight = vec3(1.0);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Variants: LIT (sun and ambient), GHOST (rim flash on top of LIT). Every variant has fog and dissolve.
    public const string SurfaceFragment = """
        in vec3 fragPos;
        in vec3 objPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 ambientLight;
        in float sunLight;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogMode;
        uniform vec3 fogParams;
        uniform vec3 fogColor;
        uniform float dissolve;
        uniform vec3 edgeColor;
        uniform float brightness;
        #ifdef SHADOWS
        uniform sampler2D texture1;
        uniform mat4 lightVP;
        #endif
        out vec4 finalColor;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + vec3(0.71, 0.113, 0.419));
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float noise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x),
                           mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                           mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }

        void main()
        {
            vec3 glow = vec3(0.0);
        #ifdef DISSOLVE
            // Software rasterisers run both sides of a branch, so the noise lives in its own variant.
            float n = clamp(noise(objPos * 2.7) * 0.65 + noise(objPos * 7.3) * 0.35, 0.0, 0.999);
            if (n < dissolve) discard;
            float edge = 1.0 - smoothstep(0.0, 0.07, n - dissolve);
            glow = edgeColor * edge * 2.5;
        #endif
            vec4 tex = texture(texture0, fragUV);
            vec4 albedo = baseColor * tex * fragColor;
            vec3 color;
        #ifdef LIT
            float diff = sunLight;
        #ifdef SHADOWS
            vec4 lp = lightVP * vec4(fragPos, 1.0);
            vec3 sc = lp.xyz / lp.w * 0.5 + 0.5;
            float bias = 0.0004 + 0.0015 * (1.0 - diff);
            float lit = texture(texture1, sc.xy).r + bias < sc.z ? 0.0 : 1.0;
            // Outside the shadow map nothing is shadowed.
            vec3 outside = step(vec3(1.0), sc) + step(sc, vec3(0.0));
            diff *= max(lit, min(outside.x + outside.y + outside.z, 1.0));
        #endif
            color = albedo.rgb * (ambientLight + sunColor * diff);
        #else
            color = albedo.rgb;
        #endif
        #ifdef GHOST
            vec3 v = normalize(viewPos - fragPos);
            float rim = 1.0 - max(dot(normalize(fragNormal), v), 0.0);
            color += brightness * (0.35 + 0.9 * rim * rim) * vec3(0.65, 0.9, 1.0);
        #endif
            color += emission + glow;
            // Fog without branches: fogParams = (linear scale, linear offset, density), fogMode picks
            // the curve by weights (x linear, y exponential, z exponential squared); all zero is no fog.
            float d = length(fragPos - viewPos);
            float e = fogParams.z * d;
            float f = fogMode.x * clamp(fogParams.x * d + fogParams.y, 0.0, 1.0)
                    + fogMode.y * exp(-e)
                    + fogMode.z * exp(-e * e)
                    + (1.0 - fogMode.x - fogMode.y - fogMode.z);
            color = mix(fogColor, color, clamp(f, 0.0, 1.0));
            finalColor = vec4(color, albedo.a);
        }
        """;

    // Drawn as one full-screen quad at the far plane after the opaque surfaces, so only the pixels
    // the scene left open pay for it.
    // Drawn as a fine screen-filling grid at the far plane after the opaque surfaces. All of the sky
    // (gradient, sun glow, soft clouds) is worked out per grid vertex: a software rasteriser pays for
    // every pixel of a full-screen pass, so the pixels only pass the colour on.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec3 horizonColor;
        uniform vec3 zenithColor;
        uniform vec3 groundColor;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec2 rotation;
        out vec3 skyColor;

        float hash2(vec2 p)
        {
            vec3 q = fract(vec3(p.xyx) * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }

        float noise2(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash2(i), hash2(i + vec2(1, 0)), f.x), mix(hash2(i + vec2(0, 1)), hash2(i + vec2(1, 1)), f.x), f.y);
        }

        void main()
        {
            vec3 d = normalize(camForward + vertexPosition.x * camRight + vertexPosition.y * camUp);
            float h = d.y;
            vec3 col;
            if (h >= 0.0) col = mix(horizonColor, zenithColor, pow(h, 0.55));
            else col = mix(horizonColor, groundColor, pow(min(-h * 3.0, 1.0), 0.7));
            // Clouds on a dome, turned by the sky rotation (cosine and sine of the angle about +Y).
            float hc = max(h, 0.0);
            vec2 p = vec2(d.x * rotation.x - d.z * rotation.y, d.x * rotation.y + d.z * rotation.x) / (hc + 0.18);
            float c = noise2(p * 1.3) * 0.6 + noise2(p * 3.1 + 7.0) * 0.4;
            c = smoothstep(0.5, 0.85, c) * smoothstep(0.0, 0.25, h) * 0.6;
            col = mix(col, vec3(1.0), c);
            float s = max(dot(d, sunDir), 0.0);
            float s2 = s * s;
            float s4 = s2 * s2;
            float s16 = s4 * s4 * s4 * s4;
            float s64 = s16 * s16 * s16 * s16;
            skyColor = col + sunColor * (s16 * 0.12 + s64 * s64 * 0.6);
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    /// <summary>
    /// Writes the colour interpolated between the grid vertices, fully opaque. Sky detail is
    /// therefore limited by the 32 by 18 grid built in the Renderer constructor: finer clouds or a
    /// sharper sun need more vertices there, not a change here.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 skyColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(skyColor, 1.0);
        }
        """;

    /// <summary>The surface program's fragment source for a variant.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The shadow framebuffer has no colour attachment, so the white written here goes nowhere; the
    /// depth that rasterising stores is the result. Nothing is discarded, so casters are solid, and
    /// RenderShadowMap leaves out transparent and dissolving materials for that reason.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>The surface program's vertex source for a variant.</summary>
    public static string Vertex(bool lit, bool ghost) => "#version 330\n" + (lit || ghost ? "#define LIT\n" : "") + SurfaceVertex;

    /// <summary>
    /// Builds the fragment source by placing switches above the shared body. A lit, dissolving
    /// surface with shadows, index 7 in the renderer, gets SHADOWS, DISSOLVE and LIT; an unlit one
    /// without dissolve gets none and outputs its albedo plus emission, then fog. The caller must
    /// give Vertex the same lit and ghost values, because sunLight and ambientLight are worked out
    /// there.
    /// </summary>
    public static string Fragment(bool lit, bool ghost, bool dissolve, bool shadows = false)
    {
        // GLSL wants #version before anything but comments and white space, so the defines follow
        // it. Each directive needs its own line, hence the newline at the end of each piece.
        var head = "#version 330\n";
        // The shadow test scales the sun term, which exists only inside the LIT block. For an
        // unlit surface the define would add a sampler and a matrix with nothing to use them, so
        // the flag is ignored.
        if (shadows && (lit || ghost)) head += "#define SHADOWS\n";
        // Adds the noise cut-out and its glowing rim. With an amount of 0.3, noise of 0.2 is
        // discarded, 0.3 glows at 2.5 times the edge colour, and 0.37 or more has no glow. Noise
        // is capped at 0.999, so an amount of 1 removes the whole surface.
        if (dissolve) head += "#define DISSOLVE\n";
        // Same condition as in Vertex. If the two differed the pair would still link, but a lit
        // fragment stage would receive sunLight 0 and ambientLight 1 and show no shading.
        if (lit || ghost) head += "#define LIT\n";
        // Adds a pale blue light on top of the lit colour: 0.35 times brightness where the surface
        // faces the viewer, rising to 1.25 times at its outline. At brightness 0 a ghost looks
        // like a lit surface.
        if (ghost) head += "#define GHOST\n";
        // The body goes last because an #ifdef sees only the defines above it.
        return head + SurfaceFragment;
    }
}
