using System.Collections;
using System.Globalization;
using System.Numerics;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;
using CabinetMatch.Platform.Tweening;

namespace CabinetMatch;

/// <summary>
/// The star fly-in of the win screen: star icons fly from the reward to the star chest's bar, the text counts
/// up by one share per arriving icon, and the bar refills from empty for each chest's worth the count passes.
/// </summary>
public sealed class UI_Win_AddStarAnim : Component
{
    public int AnimNum = 10;
    public Slider m_StarChest_Slider = null!;
    public Text m_StarChest_Progress_Text = null!;
    public int startStar;
    public int endStar;
    public int curStar;
    public int num;
    public int addStar;
    public Vector3 starPos;
    public Vector3 endPos;

    /// <summary>The node the icons fly under (the win panel's).</summary>
    public Node? iconParent;

    private Action? _onShowAddStar;
    private Tween? _barTween;

    public void Init(int startStar, int endStar, Vector3 starPos)
    {
        curStar = startStar;
        this.startStar = startStar;
        this.endStar = endStar;
        this.starPos = starPos;
        var target = StaticData.starChestTarget;
        num = startStar / target;
        addStar = Share(target * (num + 1) - startStar);
        endPos = UiSpace.Position(m_StarChest_Slider.Node);
        m_StarChest_Slider.maxValue = target;
        m_StarChest_Slider.value = curStar - num * target;
        ShowCount();
        StartCoroutine(IShowIcons());
    }

    private IEnumerator IShowIcons()
    {
        OnShowSliderAnim();
        var template = TM_Game.instance?.m_AddStarAnim_Prefab_2;
        var parent = iconParent ?? Node;
        _onShowAddStar ??= OnShowAddStar;
        while (curStar < endStar)
        {
            if (template is null)
            {
                // Without icons the count still has to arrive.
                OnShowAddStar();
                continue;
            }
            var icon = template.Instantiate(parent);
            icon.GetComponent<AddStar_Anim_2>()?.OnAnimInit(starPos, endPos, parent, _onShowAddStar);
            yield return new WaitForSeconds(0.1f);
        }
    }

    /// <summary>A star icon arrived.</summary>
    public void OnShowAddStar()
    {
        CM_Music.instance?.OnPlay_CoinTick();
        curStar = Math.Min(endStar, curStar + addStar);
        ShowCount();
        OnShowSliderAnim();
    }

    /// <summary>Starts filling the bar for the next chest's worth once the count has entered it.</summary>
    public void OnShowSliderAnim()
    {
        var target = StaticData.starChestTarget;
        if (num * target > curStar || curStar >= endStar) return;
        addStar = Share(target * (num + 1) - curStar);
        var to = endStar > (num + 1) * target ? (num + 1) * target : endStar - num * target;
        // The bar's range is one chest's worth: a full fill shows as its maximum.
        to = Math.Min(to, target);
        _barTween?.Kill();
        m_StarChest_Slider.value = 0;
        var slider = m_StarChest_Slider;
        _barTween = Tween.Value(0f, to, AnimNum * 0.1f, v => slider.value = v).SetEase(Ease.Linear).SetTarget(slider.Node);
        num += 1;
    }

    /// <summary>Stars per arriving icon; at least one, or a count fewer than AnimNum short of the target would never move.</summary>
    private int Share(int remaining) => Math.Max(1, remaining / Math.Max(1, AnimNum));

    private void ShowCount() =>
        m_StarChest_Progress_Text.text = curStar.ToString(CultureInfo.InvariantCulture) + "/" + StaticData.starChestTarget.ToString(CultureInfo.InvariantCulture);

    protected override void OnDisable()
    {
        _barTween?.Kill();
        _barTween = null;
    }
}
