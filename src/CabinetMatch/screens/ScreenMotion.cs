using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>The entrance animations of the chest, shop, rating and leaderboard panels: the backdrop fades, the window grows.</summary>
public static class ScreenMotion
{
    /// <summary>Gives a backdrop its fade-in (set up in the template).</summary>
    public static void AddFade(Node backdrop, float alpha)
    {
        var fade = backdrop.AddComponent<EasyAnimation_Fade>();
        fade.startAlpha = 0f;
        fade.endAlpha = alpha;
        fade.animationTime = 0.25f;
        fade.easetype = EaseActionMethod.Linear;
    }

    /// <summary>Gives a window or page its grow-in with a little overshoot (set up in the template).</summary>
    public static void AddPop(Node window)
    {
        var pop = window.AddComponent<EasyAnimation_Enlarge>();
        pop.animationTime = 0.35f;
        pop.easetype = EaseActionMethod.OutBack;
    }

    public static void Open(Node backdrop, Node window)
    {
        Play(backdrop, reverse: false);
        Play(window, reverse: false);
    }

    public static void Close(Node backdrop, Node window)
    {
        Play(backdrop, reverse: true);
        Play(window, reverse: true);
    }

    /// <summary>Plays a page's grow-in forward.</summary>
    public static void Pop(Node page) => Play(page, reverse: false);

    private static void Play(Node node, bool reverse)
    {
        if (node.GetComponent<EasyAnimationTemplateMethod>() is not { } anim) return;
        anim.isReverse = reverse;
        anim.rPlay();
    }
}
