namespace CabinetMatch.Platform.Backends.Raylib.Shaders;

/// <summary>The background: a full-screen quad blending bottom to top colour, dithered against banding.</summary>
internal static class GradientShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        out float v_t;
        void main()
        {
            v_t = vertexPosition.y * 0.5 + 0.5;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in float v_t;
        uniform vec4 u_topColor;
        uniform vec4 u_bottomColor;
        out vec4 finalColor;
        void main()
        {
            vec3 c = mix(u_bottomColor.rgb, u_topColor.rgb, smoothstep(0.0, 1.0, v_t));
            float noise = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            finalColor = vec4(c + (noise - 0.5) / 255.0, 1.0);
        }
        """;
}
