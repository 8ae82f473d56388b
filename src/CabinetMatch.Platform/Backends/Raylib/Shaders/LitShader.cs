/*
 * Supplies the GLSL source of two programs, plain and wood, assembled as constants from one vertex
 * body and one fragment body, with the WOOD define switching the grain on in both. The vertex
 * stage picks its instance by gl_InstanceID, moves the vertex to world space and turns its colour
 * into linear light; the fragment stage shades with those interpolated values and encodes the
 * result with a 1/2.2 power at the very end. Uniform names here must match the strings in
 * ShaderProgram3D.Names, because a name that is not found gets location -1 and its later sets are
 * skipped without an error.
 */
namespace CabinetMatch.Platform.Backends.Raylib.Shaders;

/// <summary>
/// Per-pixel light in linear space: wrapped diffuse and a soft specular highlight from the directional light,
/// a sky/ground ambient term, a faint rim of sky light on the silhouettes, and a shadow map sampled with a disc
/// of taps for soft edges. Per instance, u_params.x cuts the albedo's chroma (see ColorGrade). Per batch, u_surface
/// gives the finish (SurfaceFinishes.Terms): the highlight's width and strength, a metal's tinted highlight, a glassy
/// sheen. The wood variant adds a procedural grain from the position in the mesh's own space, so the grain turns
/// with the cabinet instead of swimming through it.
/// </summary>
internal static class LitShader
{
    /// <summary>
    /// The header comes first because GLSL wants #version ahead of everything but comments and
    /// white space, so VertexBody carries no version line. It also declares u_models, u_colors,
    /// MAX_INSTANCES, instanceModel() and normalMatrix(), which the body uses without declaring
    /// them.
    /// </summary>
    public const string Vertex = ShaderLimits.VertexHeader + VertexBody;

    /// <summary>
    /// Fragment code needs none of the instance arrays, so only the version line is put in front.
    /// The line break matters: a directive runs to the end of its line, and without it the body's
    /// first declaration would become part of #version.
    /// </summary>
    public const string Fragment = "#version 330\n" + FragmentBody;

    /// <summary>The same program with wood grain (one more interpolated value, so only wood pays for it).</summary>
    public const string WoodVertex = ShaderLimits.VertexHeader + "#define WOOD\n" + VertexBody;

    /// <summary>
    /// Pair this with WoodVertex only. Its WOOD define makes the body read v_objectPos, which the
    /// vertex stage writes only under the same define; joined to the plain Vertex, the input would
    /// have no matching output and the program would not link, which ShaderProgram3D.Load answers
    /// with the default shader. The define has to follow #version.
    /// </summary>
    public const string WoodFragment = "#version 330\n#define WOOD\n" + FragmentBody;

    /// <summary>
    /// Uniform space is nearly used up: with 40 instances, u_models takes 160 vectors, u_colors 40,
    /// u_params 40 and u_viewProj 4, which is 244 of the 256 that ShaderLimits counts on, so
    /// another vec4 per instance would not fit. In desaturate, negative cone values are clamped
    /// before the cube root because pow is undefined for a negative base. An amount of 1 zeroes ab,
    /// leaving all three cone values equal to the lightness and so a grey; an amount of 0 skips the
    /// conversion. Each out must keep the name and type of the matching in of FragmentBody.
    /// </summary>
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 u_viewProj;
        uniform vec4 u_params[MAX_INSTANCES]; // x: desaturation

        out vec3 v_worldPos;
        out vec3 v_normal;
        out vec4 v_color;
        #ifdef WOOD
        out vec3 v_objectPos;
        #endif

        // Cuts the OKLab chroma, which keeps lightness and hue as the eye sees them (ColorGrade.Desaturate).
        vec3 desaturate(vec3 c, float amount)
        {
            vec3 lms = vec3(
                dot(c, vec3(0.4122214708, 0.5363325363, 0.0514459929)),
                dot(c, vec3(0.2119034982, 0.6806995451, 0.1073969566)),
                dot(c, vec3(0.0883024619, 0.2817188376, 0.6299787005)));
            lms = pow(max(lms, vec3(0.0)), vec3(1.0 / 3.0));
            float lightness = dot(lms, vec3(0.2104542553, 0.7936177850, -0.0040720468));
            vec2 ab = vec2(
                dot(lms, vec3(1.9779984951, -2.4285922050, 0.4505937099)),
                dot(lms, vec3(0.0259040371, 0.7827717662, -0.8086757660))) * (1.0 - amount);
            lms = vec3(
                lightness + dot(ab, vec2(0.3963377774, 0.2158037573)),
                lightness - dot(ab, vec2(0.1055613458, 0.0638541728)),
                lightness - dot(ab, vec2(0.0894841775, 1.2914855480)));
            lms = lms * lms * lms;
            return vec3(
                dot(lms, vec3(4.0767416621, -3.3077115913, 0.2309699292)),
                dot(lms, vec3(-1.2684380046, 2.6097574011, -0.3413193965)),
                dot(lms, vec3(-0.0041960863, -0.7034186147, 1.7076147010)));
        }

        void main()
        {
            mat4 model = instanceModel();
            vec4 world = model * vec4(vertexPosition, 1.0);
            v_worldPos = world.xyz;
            v_normal = normalMatrix(model) * vertexNormal; // normalized per pixel
            // Albedo to linear light here, not per pixel: a shape's vertices all share one colour.
            vec4 c = vertexColor * u_colors[gl_InstanceID];
            vec3 lin = pow(c.rgb, vec3(2.2));
            float amount = u_params[gl_InstanceID].x;
            v_color = vec4(amount > 0.0 ? desaturate(lin, amount) : lin, c.a);
            gl_Position = u_viewProj * world;
            #ifdef WOOD
            v_objectPos = vertexPosition;
            #endif
        }
        """;

    /// <summary>
    /// The shadow factor is 1 - strength * (1 - lit * self). With strength 0.6, ndl 0.125 (self
    /// 0.5) and 4 of 8 taps lit, that is 1 - 0.6 * 0.75 = 0.55. Points outside the map keep lit at
    /// 1, so only self darkens them, and at ndl -0.05 or below the taps are skipped. The factor
    /// scales direct light and highlight but not ambient, so full shadow still shows sky and ground
    /// colour. u_lightDir is used as given and must have unit length, or every ndl threshold
    /// shifts. TAPS must not exceed the length of DISC.
    /// </summary>
    private const string FragmentBody = """
        in vec3 v_worldPos;
        in vec3 v_normal;
        in vec4 v_color;             // linear
        #ifdef WOOD
        in vec3 v_objectPos;
        #endif

        uniform mat4 u_lightViewProj;
        uniform vec3 u_cameraPos;
        uniform vec3 u_lightDir;     // towards the light
        uniform vec3 u_lightColor;   // linear, times intensity
        uniform vec3 u_skyColor;     // linear
        uniform vec3 u_groundColor;  // linear
        uniform sampler2D u_shadowMap;
        uniform vec4 u_shadowParams; // strength, tap radius (uv), normal offset (world), depth bias
        uniform float u_receive;
        uniform vec4 u_surface;      // roughness, highlight strength, metal, grazing sheen

        out vec4 finalColor;

        const int TAPS = 8;
        const vec2 DISC[8] = vec2[](
            vec2(-0.326, -0.406), vec2(-0.840, -0.074), vec2(-0.696, 0.457), vec2(-0.203, 0.621),
            vec2(0.962, -0.195), vec2(0.473, -0.480), vec2(0.519, 0.767), vec2(0.185, -0.893));

        // Share of the direct light that reaches the surface: the shadow map, and a smooth self-shadow
        // towards the terminator, where the map cannot tell the surface from its own silhouette.
        float directLight(vec3 n, float ndl)
        {
            if (u_shadowParams.x <= 0.0 || u_receive < 0.5) return 1.0;
            float self = smoothstep(-0.05, 0.3, ndl);
            if (self <= 0.0) return 1.0 - u_shadowParams.x;
            // Looked up here rather than passed from the vertex shader: on a software GL every extra
            // interpolated value costs per triangle on the main thread. Sampling a little off the surface
            // keeps flat faces free of self-shadow stripes.
            vec4 s = u_lightViewProj * vec4(v_worldPos + n * u_shadowParams.z, 1.0);
            vec3 p = s.xyz / s.w * 0.5 + 0.5;
            float lit = 1.0;
            if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
            {
                // The disc turns from pixel to pixel so its taps blend into a fine grain instead of rings
                // (half a turn is enough for the noise; a square root is far cheaper than sine and cosine).
                float c = 2.0 * fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715)))) - 1.0;
                float si = sqrt(1.0 - c * c);
                mat2 turn = mat2(c, si, -si, c);
                float depth = p.z - u_shadowParams.w;
                float sum = 0.0;
                for (int i = 0; i < TAPS; i++)
                {
                    sum += depth <= texture(u_shadowMap, p.xy + turn * DISC[i] * u_shadowParams.y).r ? 1.0 : 0.0;
                }
                lit = sum / float(TAPS);
            }
            return 1.0 - u_shadowParams.x * (1.0 - lit * self);
        }

        #ifdef WOOD
        // Growth rings across the boards and posts, bent by a slow wave, with a finer streak along the grain.
        float woodGrain(vec3 p)
        {
            float ring = p.y * 11.0 + p.z * 4.0 + sin(p.x * 1.9 + p.z * 1.3) * 1.4;
            float band = 0.5 + 0.5 * sin(ring * 3.1 + sin(ring * 0.7) * 2.2);
            float streak = 0.5 + 0.5 * sin(p.x * 41.0 + ring * 5.0);
            return mix(0.9, 1.04, band) * mix(0.975, 1.015, streak);
        }
        #endif

        void main()
        {
            vec3 n = normalize(v_normal);
            vec3 l = u_lightDir;
            float ndl = dot(n, l);
            // A little wrap softens the terminator, the look of a soft box light.
            float diffuse = clamp((ndl + 0.25) / 1.25, 0.0, 1.0);
            float light = directLight(n, ndl);
            vec3 v = normalize(u_cameraPos - v_worldPos);
            vec3 h = normalize(l + v);
            // Powers by squaring: a software GL pays for pow() as a logarithm and an exponential. The roughness
            // (one value per batch, so the branch is uniform) picks the highlight's width: 96, 40, 24 or 8.
            float x = max(dot(n, h), 0.0);
            float x8 = x * x; x8 *= x8; x8 *= x8;
            float x16 = x8 * x8;
            float x32 = x16 * x16;
            float lobe = u_surface.x < 0.2 ? x32 * x32 * x32 : (u_surface.x < 0.5 ? x32 * x8 : (u_surface.x < 0.7 ? x16 * x8 : x8));
            float highlight = lobe * u_surface.y * clamp(ndl * 4.0, 0.0, 1.0);
            vec3 albedo = v_color.rgb;
            #ifdef WOOD
            albedo *= woodGrain(v_objectPos);
            #endif
            // A metal's highlight takes its own colour and its diffuse gives way to it.
            vec3 specular = mix(vec3(1.0), albedo * 2.0, u_surface.z);
            vec3 ambient = mix(u_groundColor, u_skyColor, n.y * 0.5 + 0.5);
            // A thin rim of sky light lifts round goods off the wood behind them; glass gets a stronger sheen.
            float edge = 1.0 - max(dot(n, v), 0.0);
            float rim = edge * edge * edge * (0.5 + u_surface.w);
            vec3 rgb = albedo * (1.0 - 0.45 * u_surface.z) * (ambient * (1.0 + rim) + u_lightColor * diffuse * light)
                + u_lightColor * specular * highlight * light;
            finalColor = vec4(pow(rgb, vec3(1.0 / 2.2)), v_color.a);
        }
        """;
}
