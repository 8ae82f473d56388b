using System.Numerics;
using CabinetMatch.Platform.Hosting;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// The player bot's hands outside a level: it looks at the topmost panel for a moment, then taps the button a
/// plain player would (start, open a ready chest, collect, relive for gold, give up, back to the menu), through the real pointer.
/// With no power it waits on the main menu for power to come back.
/// </summary>
public sealed class MenuPilot
{
    /// <summary>Time a panel is on top before the pilot presses: its opening animation has ended by then.</summary>
    public const float LookSeconds = 0.7f;
    private const float RetrySeconds = 0.5f;

    private readonly List<Node> _hits = new();
    private readonly BotVideoChooser _videos = new();
    private Node? _top;
    private float _topSince;
    private float _nextTap;
    private bool _down;
    private Vector2 _at;

    /// <summary>Levels started from the main menu.</summary>
    public int Starts { get; private set; }

    public void Update(GameHost host, float now)
    {
        if (_down)
        {
            host.InjectPointer(new PointerEvent(PointerEventKind.Up, _at));
            _down = false;
            return;
        }
        var top = TopPanel();
        if (top != _top)
        {
            _top = top;
            _topSince = now;
        }
        if (top is null || now - _topSince < LookSeconds || now < _nextTap) return;
        var button = Choose(top);
        if (button is null || !Reachable(button, out var at)) return;
        if (top.GetComponent<UI_Main>() is { } main && button == main.m_StartGame_Btn_Obj) Starts++;
        _at = at;
        host.InjectPointer(new PointerEvent(PointerEventKind.Move, at));
        host.InjectPointer(new PointerEvent(PointerEventKind.Down, at));
        _down = true;
        _nextTap = now + RetrySeconds;
    }

    /// <summary>The panel drawn on top, leaving out the bars that sit over other panels.</summary>
    private static Node? TopPanel()
    {
        if (UIManager.InstanceOrNull is not { } manager) return null;
        var root = manager.Node;
        for (var i = root.ChildCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i);
            if (!child.ActiveInHierarchy) continue;
            var panel = child.GetComponent<UIParent>();
            if (panel is null || panel is UI_Top or UI_Prompt) continue;
            return child;
        }
        return null;
    }

    private Button? Choose(Node top)
    {
        var panel = top.GetComponent<UIParent>();
        if (_videos.Choose(panel) is { } video) return video;
        switch (panel)
        {
            case UI_Main main:
                if (main.m_Panel_Obj.ActiveSelf) return null;
                // A ready level chest is claimed before the next level, as a player would.
                if (main.isDraw_LevelChest && main.m_LevelChest_Btn_Obj.Node.ActiveInHierarchy) return main.m_LevelChest_Btn_Obj;
                return UserData.GetPower() > 0 || UserData.IsInfinitePower() ? main.m_StartGame_Btn_Obj : null;
            case UI_AddPower addPower:
                return addPower.m_Close_Btn_Obj;
            case UI_Setting setting:
                return setting.m_Close_Btn_Obj;
            case UI_NoviceGuide guide:
                return guide.m_Close_Btn_Obj;
            case UI_Win win:
                // The plain reward; a full star chest is opened and claimed.
                return First(win.m_ClaimChest_Btn_Obj, win.m_OpenChest_Btn_Obj, win.m_DrawStar_Btn_Obj);
            case UI_Relive relive:
                return UserData.GetGold() >= StaticData.relivePrice ? relive.m_Relive_Btn_Obj : relive.m_Close_Btn_Obj;
            case UI_Fail fail:
                return fail.m_ReturnMain_Btn_Obj;
            case UI_Pause pause:
                return pause.m_Close_Btn_Obj;
            case UI_BuyProp buyProp:
                return buyProp.m_Close_Btn_Obj;
            case UI_Rate rate:
                // Not now: a bot has no opinion to give.
                return First(rate.m_Close_Btn_Obj_1, rate.m_Close_Btn_Obj_2);
            case UI_OpenChest chest:
                return First(chest.m_Claim_Btn_Obj, chest.m_Open_Btn_Obj);
            case UI_Shop shop:
                return shop.m_Close_Btn_Obj;
            case UI_Rank rank:
                return rank.m_Close_Btn_Obj;
            case UI_SignIn signIn:
                // Today's reward is taken, then the calendar is closed.
                return First(signIn.m_Claim_Btn_Obj, signIn.m_Close_Btn_Obj);
            default:
                return null;
        }
    }

    /// <summary>The first of the buttons that is shown.</summary>
    private static Button? First(params ReadOnlySpan<Button> buttons)
    {
        foreach (var b in buttons)
        {
            if (b.Node.ActiveInHierarchy) return b;
        }
        return null;
    }

    /// <summary>True when a press at the button's centre would reach it (nothing above it, it is shown and enabled).</summary>
    private bool Reachable(Button button, out Vector2 screen)
    {
        screen = default;
        if (!button.Node.ActiveInHierarchy || !button.IsInteractable()) return false;
        var rt = button.Node.GetComponent<RectTransform>();
        if (rt is null) return false;
        screen = Canvas.CanvasToScreen(rt.LocalToCanvas(rt.rect.center));
        _hits.Clear();
        OverlayRaycast.RaycastAll(screen, _hits);
        if (_hits.Count == 0) return false;
        for (var n = _hits[0]; n is not null; n = n.Parent)
        {
            if (n == button.Node) return true;
        }
        return false;
    }
}
