using System.Numerics;
using CabinetMatch.Platform.Input;
using CabinetMatch.Platform.Overlay;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>A pointing hand that follows the finger and shows when it presses.</summary>
public sealed class UI_Hand : Component
{
    public Node m_Hand_Obj = null!;
    public Sprite?[] m_Hand_Sprites = new Sprite?[2];
    public bool isOpenHand = true;

    protected override void OnEnable()
    {
        m_Hand_Obj.SetActive(isOpenHand);
        Show(0);
    }

    protected override void Update()
    {
        if (!isOpenHand) return;
        UiSpace.SetPosition(m_Hand_Obj, UiSpace.FromScreen(Input.mousePosition));
        if (Input.GetMouseButtonDown(0)) Show(1);
        if (Input.GetMouseButtonUp(0)) Show(0);
    }

    private void Show(int index)
    {
        if (m_Hand_Obj.ChildCount == 0 || index >= m_Hand_Sprites.Length) return;
        var image = m_Hand_Obj.GetChild(0).GetComponent<Image>();
        if (image is not null) image.sprite = m_Hand_Sprites[index];
    }

    /// <summary>A hand over <paramref name="canvas"/>; on a desktop the system pointer already shows, so it starts off.</summary>
    public static UI_Hand Build(Node canvas, bool open)
    {
        var holder = UiBuild.Stretch(canvas, "UI_Hand");
        var hand = UiBuild.Rect(holder, "m_Hand_Obj", Vector2.Zero, Vector2.Zero, new Vector2(150, 150), new Vector2(0.35f, 0.95f));
        var image = UiBuild.Icon(hand, "Image", GameIcons.Hand, new Vector2(0.5f, 0.5f), Vector2.Zero, 150);
        // One hand picture serves both states.
        var component = new UI_Hand { isOpenHand = open, m_Hand_Obj = hand, m_Hand_Sprites = [image.sprite, image.sprite] };
        holder.AddComponent(component);
        return component;
    }
}
