namespace CabinetMatch.Platform.Backends.Raylib.Shaders;

/// <summary>Sizes shared by the shaders and the renderer.</summary>
internal static class ShaderLimits
{
    /// <summary>
    /// Instances per draw. Each takes five vec4 uniforms (matrix and colour); 40 keeps the lit vertex
    /// shader within the 256 vectors every OpenGL 3.3 implementation must offer.
    /// </summary>
    public const int MaxInstances = 40;

    /// <summary>Start of every instanced vertex shader: the version, the instance arrays and their helpers.</summary>
    public const string VertexHeader = "#version 330\n" + InstanceArrays + "\n";

    // MAX_INSTANCES must equal MaxInstances.
    private const string InstanceArrays = """
        const int MAX_INSTANCES = 40;
        uniform vec4 u_models[MAX_INSTANCES * 4]; // rows of each model matrix (row-vector convention)
        uniform vec4 u_colors[MAX_INSTANCES];
        mat4 instanceModel()
        {
            int i = gl_InstanceID * 4;
            // Rows of a row-vector matrix are the columns of its column-vector transpose.
            return mat4(u_models[i], u_models[i + 1], u_models[i + 2], u_models[i + 3]);
        }
        // Inverse transpose of rotation times scale: each axis divided by its squared length.
        mat3 normalMatrix(mat4 model)
        {
            mat3 m = mat3(model);
            return mat3(m[0] / dot(m[0], m[0]), m[1] / dot(m[1], m[1]), m[2] / dot(m[2], m[2]));
        }
        """;
}
