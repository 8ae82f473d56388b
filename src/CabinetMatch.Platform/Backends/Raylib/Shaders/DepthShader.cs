/*
 * Places each instance with its own model matrix, then u_viewProj, and leaves the rasterizer's
 * depth as the sole result, because the fragment stage writes no colour.
 */
namespace CabinetMatch.Platform.Backends.Raylib.Shaders;

/// <summary>Depth only, for the shadow map.</summary>
internal static class DepthShader
{
    public const string Vertex = ShaderLimits.VertexHeader + """
        in vec3 vertexPosition;
        uniform mat4 u_viewProj;
        void main()
        {
            gl_Position = u_viewProj * (instanceModel() * vec4(vertexPosition, 1.0));
        }
        """;

    public const string Fragment = """
        #version 330
        void main()
        {
        }
        """;
}
