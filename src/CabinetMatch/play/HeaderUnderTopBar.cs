using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;
using CabinetMatch.Platform.Timing;

namespace CabinetMatch;

/// <summary>
/// The level's header pills (level, clock, stars) fade out while the top bar shows over the play screen (the pause,
/// relive and buy-prop panels bring it), so the bar never lies over them, and come back when it goes.
/// </summary>
public sealed class HeaderUnderTopBar : Component
{
    /// <summary>Seconds of a full fade, out or in.</summary>
    private const float FadeSeconds = 0.15f;

    public CanvasGroup[] m_Pill_Groups = [];

    protected override void OnEnable() => Apply(TopBarShown() ? 0f : 1f);

    protected override void Update()
    {
        var target = TopBarShown() ? 0f : 1f;
        if (m_Pill_Groups.Length == 0 || m_Pill_Groups[0].alpha == target) return;
        // Panels pause the game by state, not by time scale; the fade runs on real time all the same.
        var step = Time.unscaledDeltaTime / FadeSeconds;
        var a = m_Pill_Groups[0].alpha;
        Apply(target > a ? MathF.Min(target, a + step) : MathF.Max(target, a - step));
    }

    private static bool TopBarShown() => UIManager.InstanceOrNull?.Uis[(int)UIID.UI_Top] is { ActiveInHierarchy: true };

    private void Apply(float alpha)
    {
        foreach (var group in m_Pill_Groups) group.alpha = alpha;
    }
}
