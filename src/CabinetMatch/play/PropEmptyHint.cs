using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>
/// A prop button with no stock left says that a tap buys more: the count badge gives way to a green "+" that
/// breathes gently, and the button face dims a little, so it reads as an offer rather than a tool.
/// </summary>
public sealed class PropEmptyHint : Component
{
    private const float BreathScale = 0.1f;
    private const float BreathSeconds = 1.4f;
    private const float FaceDim = 0.82f;

    public UI_Prop_Item m_Item = null!;
    public Node m_Num_Obj = null!;
    public Image m_Face_Img = null!;
    private Platform.Rendering.Color _face;
    private bool _empty;
    private float _t;

    protected override void Awake() => _face = m_Face_Img.color;

    /// <summary>True while the button shows the buy offer.</summary>
    public bool IsOffer => _empty;

    protected override void Update()
    {
        var empty = m_Item.m_AddProp_Obj.ActiveSelf;
        if (empty != _empty)
        {
            _empty = empty;
            _t = 0f;
            m_Num_Obj.SetActive(!empty);
            m_Face_Img.color = empty ? _face * FaceDim : _face;
            if (!empty) m_Item.m_AddProp_Obj.LocalScale = Vector3.One;
        }
        if (!empty) return;
        _t += Time.unscaledDeltaTime;
        var s = 0.5f - 0.5f * MathF.Cos(_t * MathF.Tau / BreathSeconds);
        m_Item.m_AddProp_Obj.LocalScale = new Vector3(1f + BreathScale * s);
    }
}
