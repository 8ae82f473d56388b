namespace CabinetMatch.Platform.Rendering;

/// <summary>How a material is shaded.</summary>
public enum ShaderKind
{
    /// <summary>Diffuse and soft specular light from the directional light, hemispheric ambient, shadows.</summary>
    Lit,

    /// <summary>Vertex colour times "_Color", no light.</summary>
    Unlit,
}
