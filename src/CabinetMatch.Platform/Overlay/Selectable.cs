using CabinetMatch.Platform.Scene;

namespace CabinetMatch.Platform.Overlay;

/// <summary>Base of the elements a player operates (buttons, sliders): an on/off switch honoured with canvas groups.</summary>
public abstract class Selectable : Component
{
    private bool _interactable = true;

    /// <summary>When false the element ignores the pointer and events pass to the elements behind or above it.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            OnInteractableChanged();
        }
    }

    /// <summary>True when this element and every canvas group above it accept the pointer.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !IsActiveAndEnabled) return false;
        for (var n = Node; n is not null; n = n.Parent)
        {
            var group = n.GetComponent<CanvasGroup>();
            if (group is not null && group.Enabled && !group.interactable) return false;
        }
        return true;
    }

    /// <summary>Called when <see cref="interactable"/> changes, to update the element's look.</summary>
    protected virtual void OnInteractableChanged() { }
}
