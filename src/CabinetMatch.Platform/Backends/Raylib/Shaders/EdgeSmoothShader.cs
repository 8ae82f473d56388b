/*
 * Filters a finished scene texture with one screen-covering mesh. The vertex stage passes clip
 * positions through and derives texture coordinates; the fragment stage measures contrast over the
 * pixel and its four diagonal neighbours, then either copies the pixel or averages samples along
 * the edge. SceneTarget3D binds the texture and sets u_texel to one over its size.
 */
namespace CabinetMatch.Platform.Backends.Raylib.Shaders;

/// <summary>
/// Smooths the jagged silhouettes of the 3D scene after it is drawn: where the local contrast is high, the pixel is
/// blended along the edge (across the gradient of brightness), as the well-known fast approximate methods do.
/// Flat areas leave after five unfiltered taps, so the pass costs little more than a copy.
/// </summary>
internal static class EdgeSmoothShader
{
    /// <summary>
    /// No matrix is applied, so the mesh must already span -1 to 1 in x and y: -1 becomes
    /// coordinate 0 and 1 becomes 1.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 v_uv;
        void main()
        {
            v_uv = vertexPosition.xy * 0.5 + 0.5;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// The fetch by gl_FragCoord needs a viewport of the texture's own size at the origin, or
    /// pixels and texels no longer match. The relative threshold takes over once hi passes 0.32: at
    /// hi 0.8 a contrast under 0.1 is copied. With white above and black below, dir is (-2, 0),
    /// reduce 0.0625 and scale 16, so -32 is clamped to -2.5 texels; the inner taps then lie about
    /// 0.42 texels out and the outer ones 1.25. The floor in reduce prevents division by zero.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec2 v_uv;
        uniform sampler2D u_scene;
        uniform vec2 u_texel;
        out vec4 finalColor;

        // Below this contrast an edge is not worth smoothing; relative to the brightest neighbour, and absolute
        // for dark areas where the eye sees little.
        const float RELATIVE = 0.125;
        const float ABSOLUTE = 0.04;
        const float SPAN = 2.5;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            // The neighbourhood is read texel by texel: unfiltered fetches cost a software GL far less.
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 last = textureSize(u_scene, 0) - 1;
            vec3 m = texelFetch(u_scene, p, 0).rgb;
            float lm = luma(m);
            float nw = luma(texelFetch(u_scene, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb);
            float ne = luma(texelFetch(u_scene, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb);
            float sw = luma(texelFetch(u_scene, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float se = luma(texelFetch(u_scene, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(ABSOLUTE, hi * RELATIVE))
            {
                finalColor = vec4(m, 1.0);
                return;
            }

            // The edge runs across the brightness gradient; blend along it, farther where it is long and straight.
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-SPAN), vec2(SPAN)) * u_texel;

            vec3 inner = 0.5 * (texture(u_scene, v_uv - dir * (1.0 / 6.0)).rgb + texture(u_scene, v_uv + dir * (1.0 / 6.0)).rgb);
            vec3 outer = inner * 0.5 + 0.25 * (texture(u_scene, v_uv - dir * 0.5).rgb + texture(u_scene, v_uv + dir * 0.5).rgb);
            // A wide blend that crosses another edge would bring in a colour from outside the neighbourhood.
            float lOuter = luma(outer);
            finalColor = vec4(lOuter < lo || lOuter > hi ? inner : outer, 1.0);
        }
        """;
}
