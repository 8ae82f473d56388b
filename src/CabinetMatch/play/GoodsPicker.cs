using CabinetMatch.Platform.Physics;
using CabinetMatch.Platform.Rendering;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// What a click at a screen point hits: the box colliders of goods and shelves find the candidates, and the
/// nearest drawn triangle among them decides, so the pick is the shape the player sees under the pointer.
/// A shelf stands for what is drawn of it: the wood of its row and its dimmed goods, which have no colliders.
/// A click inside a goods box that misses every drawn goods shape (the gap between two grapes, just above a
/// banana) falls back to the nearest goods box unless wood is drawn in front of it, which keeps clicks near an
/// edge forgiving.
/// </summary>
public sealed class GoodsPicker
{
    private readonly List<RaycastHit> _hits = new();
    private readonly List<MeshRenderer> _renderers = new();
    private bool[] _isGoods = new bool[32];
    private readonly int _mask = GameLayers.PickMask;

    private TM_Model? _lockedAt;
    private float _shelfBest;

    /// <summary>After <see cref="Raycast"/>: the locked goods item drawn frontmost under the ray, when the shelf was hit there.</summary>
    public TM_Model? LockedUnder { get; private set; }

    /// <summary>The collider hit that decides what lies under the ray, or false when there is none.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit)
    {
        hit = default;
        LockedUnder = null;
        _lockedAt = null;
        _shelfBest = float.PositiveInfinity;
        if (Physics.RaycastAll(ray, _hits, float.PositiveInfinity, _mask) == 0) return false;

        RaycastHit goods = default, shelf = default, goodsBox = default;
        float goodsAt = float.PositiveInfinity, shelfAt = float.PositiveInfinity;
        bool drawnGoods = false, drawnShelf = false, anyGoodsBox = false;
        if (_isGoods.Length < _hits.Count) _isGoods = new bool[Math.Max(_hits.Count, _isGoods.Length * 2)];
        for (var i = 0; i < _hits.Count; i++)
        {
            var h = _hits[i];
            _isGoods[i] = h.node.GetComponent<TM_Model>() is not null;
            if (!_isGoods[i]) continue;
            if (!anyGoodsBox)
            {
                goodsBox = h;
                anyGoodsBox = true;
            }
            if (MeshRaycast.Raycast(h.node, ray, goodsAt, _renderers, out var t) && t < goodsAt)
            {
                goodsAt = t;
                goods = h;
                drawnGoods = true;
            }
        }
        // Wood only matters before the goods found: in front of the drawn goods, or up to the nearest goods box.
        var shelfMatters = drawnGoods ? goodsAt : anyGoodsBox ? MathF.BitIncrement(goodsBox.distance) : float.PositiveInfinity;
        for (var i = 0; i < _hits.Count; i++)
        {
            if (_isGoods[i]) continue;
            var h = _hits[i];
            if (ShelfRaycast(h.collider.Node, ray, MathF.Min(shelfAt, shelfMatters), out var t) && t < shelfAt)
            {
                shelfAt = t;
                shelf = h;
                drawnShelf = true;
            }
        }
        _hits.Clear();

        if (drawnGoods && goodsAt <= shelfAt) hit = goods;
        // The nearest thing drawn is wood (or nothing): a goods box in front of it still counts.
        else if (anyGoodsBox && goodsBox.distance < shelfAt) hit = goodsBox;
        else if (drawnShelf)
        {
            hit = shelf;
            LockedUnder = _lockedAt;
        }
        else return false;
        return true;
    }

    /// <summary>The goods item a hit belongs to, or null for a shelf.</summary>
    public static TM_Model? ModelOf(in RaycastHit hit) => hit.collider?.Node.GetComponentInParent<TM_Model>();

    private bool ShelfRaycast(Node shelf, Ray ray, float maxDistance, out float distance)
    {
        distance = float.PositiveInfinity;
        var found = false;
        TM_Model? locked = null;
        if (shelf.Parent is { } row)
        {
            for (var c = 0; c < row.ChildCount; c++)
            {
                var wood = row.GetChild(c).GetComponent<MeshRenderer>();
                if (wood is null || !wood.IsActiveAndEnabled) continue;
                if (MeshRaycast.Raycast(wood, ray, maxDistance, out var t) && t < distance)
                {
                    distance = maxDistance = t;
                    found = true;
                }
            }
        }
        if (shelf.GetComponent<TM_Box>() is { } box)
        {
            foreach (var goods in box.modelList)
            {
                if (goods is null || !goods.ActiveInHierarchy || goods.GetComponent<TM_Model>() is not { modelState: ModelState.Locked } model) continue;
                if (MeshRaycast.Raycast(goods, ray, maxDistance, _renderers, out var t) && t < distance)
                {
                    distance = maxDistance = t;
                    found = true;
                    locked = model;
                }
            }
        }
        // The shelf nearest so far speaks for what is drawn: its locked item, or its wood.
        if (found && distance < _shelfBest)
        {
            _shelfBest = distance;
            _lockedAt = locked;
        }
        return found;
    }
}
