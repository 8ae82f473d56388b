/*
 * Draws instanced meshes enlarged by a per-instance width and filled with one flat instance
 * colour, so the part showing past the real mesh reads as its outline.
 */
namespace CabinetMatch.Platform.Backends.Raylib.Shaders;

/// <summary>The inverted hull: the mesh pushed out along its smoothed normals, drawn with its front faces culled.</summary>
internal static class OutlineShader
{
    /// <summary>
    /// The push happens after the model matrix and on a normalized direction, so a width of 0.02
    /// moves vertices 0.02 world units whatever the instance's scale.
    /// </summary>
    public const string Vertex = ShaderLimits.VertexHeader + """
        in vec3 vertexPosition;
        in vec3 vertexTangent; // smoothed normal
        uniform mat4 u_viewProj;
        uniform vec4 u_params[MAX_INSTANCES]; // x: outline width in world units
        out vec4 v_color;
        void main()
        {
            mat4 model = instanceModel();
            vec4 world = model * vec4(vertexPosition, 1.0);
            world.xyz += normalize(normalMatrix(model) * vertexTangent) * u_params[gl_InstanceID].x;
            v_color = u_colors[gl_InstanceID];
            gl_Position = u_viewProj * world;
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
