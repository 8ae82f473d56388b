using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Overlay;

/// <summary>Fades a subtree and switches its pointer handling as a whole.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity multiplied into every element below, 0 to 1.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, buttons and sliders below ignore the pointer.</summary>
    public bool interactable = true;

    /// <summary>When false, ray casts pass through the elements below.</summary>
    public bool blocksRaycasts = true;
}
