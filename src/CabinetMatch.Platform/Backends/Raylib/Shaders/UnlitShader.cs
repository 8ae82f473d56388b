/*
 * Draws instanced meshes in flat colour: the vertex stage multiplies the two colours as they are,
 * with no conversion to linear light, and the fragment stage outputs the interpolated product.
 */
namespace CabinetMatch.Platform.Backends.Raylib.Shaders;

/// <summary>Vertex colour times the material colour, without light.</summary>
internal static class UnlitShader
{
    /// <summary>
    /// Both arrays are read by gl_InstanceID, so matrices and colours must be uploaded in the same
    /// order.
    /// </summary>
    public const string Vertex = ShaderLimits.VertexHeader + """
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 u_viewProj;
        out vec4 v_color;
        void main()
        {
            v_color = vertexColor * u_colors[gl_InstanceID];
            gl_Position = u_viewProj * (instanceModel() * vec4(vertexPosition, 1.0));
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 v_color;
        out vec4 finalColor;
        void main()
        {
            finalColor = v_color;
        }
        """;
}
