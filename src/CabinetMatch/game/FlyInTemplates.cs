/*
 * Registers one template per flying icon under a resource path, then loads those templates back
 * into the level controller's fields. RegisterAll has to run before AssignTo, which looks up the
 * same path constants. The templates share one build recipe and differ in icon, size and the
 * animation component attached last.
 */
using System.Numerics;
using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>The overlay icons that fly in to credit stars, gold, power, props and time.</summary>
public static class FlyInTemplates
{
    public const string Star = "Prefabs/Anim/Star";
    public const string WinStar = "Prefabs/Anim/WinStar";
    public const string Gold = "Prefabs/Anim/Gold";
    public const string Power = "Prefabs/Anim/Power";
    public const string CoolTime = "Prefabs/Anim/CoolTime";
    public const string Reverse = "Prefabs/Anim/Reverse";
    public const string AddTime = "Prefabs/Anim/AddTime";
    public const string Hint = "Prefabs/Anim/Hint";

    public static void RegisterAll()
    {
        Register(Star, GameIcons.Star, 90, n => n.AddComponent<AddStar_Anim>());
        Register(WinStar, GameIcons.Star, 110, n => n.AddComponent<AddStar_Anim_2>());
        Register(Gold, GameIcons.Coin, 90, n => n.AddComponent<AddItem_Anim>());
        Register(Power, GameIcons.Power, 100, n => n.AddComponent<AddItem_Anim>());
        Register(CoolTime, GameIcons.Freeze, 110, n => n.AddComponent<AddItem_Anim>());
        Register(Reverse, GameIcons.Reverse, 110, n => n.AddComponent<AddItem_Anim>());
        Register(AddTime, GameIcons.Clock, 110, n => n.AddComponent<AddItem_Anim>());
        Register(Hint, GameIcons.Hint, 110, n => n.AddComponent<AddItem_Anim>());
    }

    /// <summary>
    /// Wraps the build steps in a delegate, so the sprite is loaded when the delegate runs, not
    /// while its arguments are gathered.
    /// </summary>
    private static void Register(string path, string icon, float size, Action<Node> addAnim)
    {
        Resources.RegisterTemplate(path, () =>
        {
            // Names the node after the last path segment: in "Prefabs/Anim/Star" the last slash is
            // at 12, so the slice from 13 gives "Star".
            var node = UiBuild.Rect(null, path[(path.LastIndexOf('/') + 1)..], new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
            UiBuild.Image(node, CabinetMatch.Platform.Rendering.Color.white, 0f, Resources.Load<CabinetMatch.Platform.Overlay.Sprite>(icon));
            addAnim(node);
            return node;
        });
    }

    /// <summary>Hands the templates to the level controller.</summary>
    public static void AssignTo(TM_Game game)
    {
        game.m_AddStarAnim_Prefab_1 = Resources.Load<Template>(Star);
        game.m_AddStarAnim_Prefab_2 = Resources.Load<Template>(WinStar);
        // Order matters to code that indexes this array: 0 gold, 1 power, 2 reverse, 3 hint. These
        // are not PropType values, where 1 is CoolTime; that icon has its own field below.
        game.m_AddPropAnim_Prefabs = [Resources.Load<Template>(Gold), Resources.Load<Template>(Power), Resources.Load<Template>(Reverse), Resources.Load<Template>(Hint)];
        game.m_SubPowerAnim_Prefab = Resources.Load<Template>(Power);
        game.m_SubCoolTimeAnim_Prefab = Resources.Load<Template>(CoolTime);
        game.m_SubAddLevelTimeAnim_Prefab = Resources.Load<Template>(AddTime);
    }
}
