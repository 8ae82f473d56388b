using System.Numerics;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;
using Raylib_cs;
using Color = CabinetMatch.Platform.Rendering.Color;
using RL = Raylib_cs.Raylib;

namespace CabinetMatch.Platform.Backends.Raylib;

/// <summary>
/// A linked shader program with its uniform locations and the last value sent to each, so a uniform
/// is uploaded only when its value changes. A program that fails to build falls back to raylib's default shader.
/// </summary>
internal sealed unsafe class ShaderProgram3D
{
    private static readonly string[] Names =
    [
        "u_viewProj", "u_models", "u_colors", "u_params", "mvp", "colDiffuse", "u_cameraPos", "u_lightDir",
        "u_lightColor", "u_skyColor", "u_groundColor", "u_lightViewProj", "u_shadowMap", "u_shadowParams",
        "u_receive", "u_topColor", "u_bottomColor", "u_scene", "u_texel", "u_time", "u_glowColor", "u_surface",
    ];

    private readonly int[] _locations = new int[(int)Uniform3D.Count];
    private readonly Matrix4x4[] _matrices = new Matrix4x4[(int)Uniform3D.Count];
    private readonly Vector4[] _vectors = new Vector4[(int)Uniform3D.Count];
    private readonly bool[] _known = new bool[(int)Uniform3D.Count];

    private ShaderProgram3D(string name, Shader shader, bool fallback)
    {
        Name = name;
        Shader = shader;
        IsFallback = fallback;
        for (var i = 0; i < _locations.Length; i++)
        {
            _locations[i] = fallback && i is not ((int)Uniform3D.Mvp or (int)Uniform3D.Color) ? -1 : RL.GetShaderLocation(shader, Names[i]);
        }
    }

    public string Name { get; }
    public Shader Shader { get; }

    /// <summary>True when the program is raylib's default shader standing in for one that did not build.</summary>
    public bool IsFallback { get; }

    /// <summary>Compiles and links; on failure logs one line and returns the default shader in its place.</summary>
    public static ShaderProgram3D Load(string name, string vertex, string fragment)
    {
        // raylib reports compile errors as warnings with the whole log; we log one line of our own instead.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        var shader = RL.LoadShaderFromMemory(vertex, fragment);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"The {name} shader did not build on this GPU; drawing with the plain default shader instead.");
            return new ShaderProgram3D(name, new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() }, fallback: true);
        }
        return new ShaderProgram3D(name, shader, fallback: false);
    }

    public bool Has(Uniform3D u) => _locations[(int)u] >= 0;

    /// <summary>Binds the program.</summary>
    public void Use() => Rlgl.EnableShader(Shader.Id);

    /// <summary>Sets a matrix (row-vector convention; transposed for GLSL) when it differs from the last one sent.</summary>
    public void Set(Uniform3D u, in Matrix4x4 value)
    {
        var i = (int)u;
        var loc = _locations[i];
        if (loc < 0 || (_known[i] && _matrices[i] == value)) return;
        _known[i] = true;
        _matrices[i] = value;
        Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(value));
        RenderStats.CountUniform();
    }

    public void Set(Uniform3D u, Vector4 value) => SetVector(u, value, ShaderUniformDataType.Vec4);

    public void Set(Uniform3D u, Vector3 value) => SetVector(u, new Vector4(value, 0f), ShaderUniformDataType.Vec3);

    public void Set(Uniform3D u, float value) => SetVector(u, new Vector4(value, 0f, 0f, 0f), ShaderUniformDataType.Float);

    public void Set(Uniform3D u, Vector2 value) => SetVector(u, new Vector4(value, 0f, 0f), ShaderUniformDataType.Vec2);

    /// <summary>Uploads an array of vectors (always: arrays change with every batch).</summary>
    public void SetArray(Uniform3D u, ReadOnlySpan<Vector4> values)
    {
        var loc = _locations[(int)u];
        if (loc < 0 || values.IsEmpty) return;
        fixed (Vector4* p = values) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, values.Length);
        RenderStats.CountUniform();
    }

    public void Set(Uniform3D u, Color value) => SetVector(u, new Vector4(value.r, value.g, value.b, value.a), ShaderUniformDataType.Vec4);

    /// <summary>Points a sampler at a texture unit.</summary>
    public void SetSampler(Uniform3D u, int unit)
    {
        var i = (int)u;
        var loc = _locations[i];
        if (loc < 0 || (_known[i] && _vectors[i].X == unit)) return;
        _known[i] = true;
        _vectors[i] = new Vector4(unit, 0, 0, 0);
        var v = unit;
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
        RenderStats.CountUniform();
    }

    private void SetVector(Uniform3D u, Vector4 value, ShaderUniformDataType type)
    {
        var i = (int)u;
        var loc = _locations[i];
        if (loc < 0 || (_known[i] && _vectors[i] == value)) return;
        _known[i] = true;
        _vectors[i] = value;
        Rlgl.SetUniform(loc, &value, (int)type, 1);
        RenderStats.CountUniform();
    }

    public void Unload()
    {
        if (!IsFallback) RL.UnloadShader(Shader);
    }
}
