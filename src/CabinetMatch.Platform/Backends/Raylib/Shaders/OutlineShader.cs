namespace CabinetMatch.Platform.Backends.Raylib.Shaders;

/// <summary>The inverted hull: the mesh pushed out along its smoothed normals, drawn with its front faces culled.</summary>
internal static class OutlineShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexTangent; // smoothed normal
        uniform mat4 u_viewProj;
        uniform mat4 u_model;
        uniform float u_outline;
        void main()
        {
            vec4 world = u_model * vec4(vertexPosition, 1.0);
            mat3 m = mat3(u_model);
            mat3 normalMatrix = mat3(m[0] / dot(m[0], m[0]), m[1] / dot(m[1], m[1]), m[2] / dot(m[2], m[2]));
            world.xyz += normalize(normalMatrix * vertexTangent) * u_outline;
            gl_Position = u_viewProj * world;
        }
        """;

    public const string Fragment = """
        #version 330
        uniform vec4 u_color;
        out vec4 finalColor;
        void main()
        {
            finalColor = u_color;
        }
        """;
}
