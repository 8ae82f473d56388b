namespace CabinetMatch.Platform.Backends.Raylib.Shaders;

/// <summary>
/// The background: a full-screen quad blending bottom to top colour, with three soft pools of light drifting
/// slowly over it (periods of a minute or two), dithered against banding. A handful of operations per pixel.
/// </summary>
internal static class GradientShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 v_uv;
        void main()
        {
            v_uv = vertexPosition.xy * 0.5 + 0.5;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); // on the far plane: only what nothing covers passes the depth test
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 v_uv;
        uniform vec4 u_topColor;
        uniform vec4 u_bottomColor;
        uniform vec4 u_glowColor; // alpha: strength
        uniform float u_time;
        out vec4 finalColor;

        // A round pool of light with a soft falloff; x is squeezed to the portrait aspect so pools stay round.
        float pool(vec2 centre, float radius)
        {
            vec2 d = (v_uv - centre) * vec2(0.5625, 1.0);
            float k = clamp(1.0 - dot(d, d) / (radius * radius), 0.0, 1.0);
            return k * k;
        }

        void main()
        {
            vec3 c = mix(u_bottomColor.rgb, u_topColor.rgb, smoothstep(0.0, 1.0, v_uv.y));
            float t = u_time;
            float glow = pool(vec2(0.22 + 0.14 * sin(t * 0.071), 0.80 + 0.06 * cos(t * 0.053)), 0.30)
                + pool(vec2(0.82 + 0.10 * cos(t * 0.062 + 1.0), 0.52 + 0.09 * sin(t * 0.047)), 0.24) * 0.8
                + pool(vec2(0.45 + 0.18 * sin(t * 0.041 + 2.0), 0.18 + 0.06 * cos(t * 0.083)), 0.34) * 0.7;
            c = mix(c, u_glowColor.rgb, clamp(glow * u_glowColor.a, 0.0, 1.0));
            float noise = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            finalColor = vec4(c + (noise - 0.5) / 255.0, 1.0);
        }
        """;
}
