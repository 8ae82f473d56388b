namespace CabinetMatch.Platform.Rendering;

/// <summary>
/// A shader kind with named colour and float properties. "_Color" tints the vertex colours,
/// "_Outline" is the outline width in world units (0 = none) and "_OutlineColor" its colour,
/// "_Desaturate" moves the lit colours towards their own grey (0 = none, 1 = grey; see <see cref="ColorGrade"/>).
/// </summary>
public sealed class Material
{
    /// <summary>Tint colour property.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>Outline width property.</summary>
    public const string OutlineProperty = "_Outline";

    /// <summary>Outline colour property.</summary>
    public const string OutlineColorProperty = "_OutlineColor";

    /// <summary>Desaturation property.</summary>
    public const string DesaturateProperty = "_Desaturate";

    private Dictionary<string, Color>? _colors;
    private Dictionary<string, float>? _floats;

    /// <summary>A material with "_Color" white and no outline.</summary>
    public Material(ShaderKind shader = ShaderKind.Lit, string name = "Material")
    {
        this.shader = shader;
        this.name = name;
    }

    /// <summary>A copy with the same shader and properties, for per-item changes.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        name = source.name;
        MainColor = source.MainColor;
        OutlineWidth = source.OutlineWidth;
        OutlineColor = source.OutlineColor;
        Desaturate = source.Desaturate;
        finish = source.finish;
        if (source._colors is not null) _colors = new Dictionary<string, Color>(source._colors);
        if (source._floats is not null) _floats = new Dictionary<string, float>(source._floats);
    }

    /// <summary>Name for log lines.</summary>
    public string name { get; set; }

    /// <summary>How the material is shaded.</summary>
    public ShaderKind shader { get; set; }

    /// <summary>How a lit surface takes the light (highlight, metal, sheen, wood grain).</summary>
    public SurfaceFinish finish { get; set; } = SurfaceFinish.Satin;

    /// <summary>The "_Color" property.</summary>
    public Color color
    {
        get => MainColor;
        set => MainColor = value;
    }

    internal Color MainColor { get; private set; } = Color.white;
    internal float OutlineWidth { get; private set; }
    internal Color OutlineColor { get; private set; } = Color.black;
    internal float Desaturate { get; private set; }

    /// <summary>Returns a copy of this material.</summary>
    public Material Clone() => new(this);

    /// <summary>Sets a colour property (adding it when the material has none of that name).</summary>
    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case ColorProperty: MainColor = value; break;
            case OutlineColorProperty: OutlineColor = value; break;
            default: (_colors ??= new Dictionary<string, Color>())[property] = value; break;
        }
    }

    /// <summary>The colour property, or transparent black when the material has none of that name.</summary>
    public Color GetColor(string property) => property switch
    {
        ColorProperty => MainColor,
        OutlineColorProperty => OutlineColor,
        _ => _colors is not null && _colors.TryGetValue(property, out var c) ? c : Color.clear,
    };

    /// <summary>Sets a float property; an "_Outline" width below zero or not finite means no outline.</summary>
    public void SetFloat(string property, float value)
    {
        if (property == OutlineProperty) OutlineWidth = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
        else if (property == DesaturateProperty) Desaturate = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        else (_floats ??= new Dictionary<string, float>())[property] = value;
    }

    /// <summary>The float property, or 0 when the material has none of that name.</summary>
    public float GetFloat(string property)
    {
        if (property == OutlineProperty) return OutlineWidth;
        if (property == DesaturateProperty) return Desaturate;
        return _floats is not null && _floats.TryGetValue(property, out var v) ? v : 0f;
    }

    /// <summary>True for the shader's own properties and for every property set on this material.</summary>
    public bool HasProperty(string property) =>
        property is ColorProperty or OutlineProperty or OutlineColorProperty or DesaturateProperty
        || (_colors?.ContainsKey(property) ?? false)
        || (_floats?.ContainsKey(property) ?? false);

    public override string ToString() => $"{name} ({shader})";
}
