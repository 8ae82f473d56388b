using System.Numerics;
using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Overlay;

namespace CabinetMatch;

/// <summary>The play screen frames each level between its top labels and its prop buttons, again whenever the window changes size.</summary>
public sealed partial class UI_Play
{
    /// <summary>Canvas units kept free between the content and the labels or buttons around it.</summary>
    private const float BandMargin = 16f;

    private CameraFraming.Content _framed;
    private bool _hasFramed;
    private int _framedWidth;
    private int _framedHeight;

    /// <summary>Measures the level just built and frames it.</summary>
    private void OnInit_Framing()
    {
        var game = TM_Game.instance!;
        _hasFramed = CameraFraming.Measure(TM_GameTra.instance!.m_Box_Tra, game.boardObj, out _framed);
        _framedWidth = -1;
        OnUpdate_Framing();
    }

    /// <summary>Frames again when the window's size has changed.</summary>
    private void OnUpdate_Framing()
    {
        if (!_hasFramed || (Screen.width == _framedWidth && Screen.height == _framedHeight)) return;
        var camera = UI_Config.Instance.MainCamera;
        if (camera is null) return;
        _framedWidth = Screen.width;
        _framedHeight = Screen.height;
        var band = PlayBand();
        CameraFraming.Frame(camera, TM_Game.instance?.boardObj, _framed, band);
    }

    /// <summary>The screen between the lowest top label and the prop buttons.</summary>
    public CameraFraming.Band PlayBand()
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        var top = Canvas.ReferenceSize.Y;
        if (RectTransform.Of(m_Pause_Btn_Obj.Node).GetWorldCorners(corners))
        {
            foreach (var c in corners) top = MathF.Min(top, c.Y);
        }
        var bottom = 0f;
        if (RectTransform.Of(m_PropBtnList_Tra).GetWorldCorners(corners))
        {
            foreach (var c in corners) bottom = MathF.Max(bottom, c.Y);
        }
        return CameraFraming.BandBetween(bottom + BandMargin, top - BandMargin);
    }
}
