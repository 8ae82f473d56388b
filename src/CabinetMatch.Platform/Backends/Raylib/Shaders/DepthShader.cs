namespace CabinetMatch.Platform.Backends.Raylib.Shaders;

/// <summary>Depth only, for the shadow map.</summary>
internal static class DepthShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 u_viewProj;
        uniform mat4 u_model;
        void main()
        {
            gl_Position = u_viewProj * (u_model * vec4(vertexPosition, 1.0));
        }
        """;

    public const string Fragment = """
        #version 330
        void main()
        {
        }
        """;
}
