using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>One star of the rating prompt; its second child is the lit star.</summary>
public sealed class UI_Rate_Star_Item : Component
{
    public int id;

    protected override void Awake() => Node.GetComponent<Button>()?.onClick.AddListener(OnClick_StarItem_Btn);

    public void Init(int id) => this.id = id;

    public void OnClick_StarItem_Btn() => UI_Rate.instance?.OnClickStarItem(id);
}
