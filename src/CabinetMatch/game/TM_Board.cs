/*
 * Runs the collection bar, where an entry's index in modelList is also its slot number. Init sets
 * the slot count and lays out the slots; OnAddModel then inserts a picked item next to its own
 * kind and sends it flying. When it lands, OnLanded calls IsCompound, which removes full groups,
 * slides the rest together and checks for a full bar. Those slides call IsCompound again as they
 * finish, so a merge can lead to another.
 */
using System.Numerics;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// The collection bar: keeps identical goods side by side, merges a group once enough of them have landed,
/// closes the gaps, fails the level when it is full after a landing, and sends everything back on request.
/// </summary>
public sealed class TM_Board : Component
{
    public float itemInterval = 1.5f;
    public int compoundVar = 3;
    public float compoundHeight = 2f;
    public Node m_Model_Tra = null!;
    public Node m_BoardItem_Tra = null!;
    public int itemSum;
    public readonly List<Node> modelList = new();

    // Reused by IsCompound so a landing allocates nothing.
    private readonly List<int> _groupIds = new();
    private readonly List<List<Node>> _groups = new();
    private readonly Stack<List<Node>> _spareGroups = new();
    private Action<int>? _isCompound;

    /// <summary>
    /// Cached delegates, so passing the method as a callback does not allocate on every move.
    /// </summary>
    private Action<int> IsCompoundCallback => _isCompound ??= IsCompound;
    private Action<int>? _landed;
    private Action<int> LandedCallback => _landed ??= OnLanded;

    public void Init(Vector3 pos, int itemSum)
    {
        Node.LocalPosition = pos;
        this.itemSum = itemSum;
        TM_GameTra.DestroyChildren(m_Model_Tra);
        modelList.Clear();
        OnInit_Item();
    }

    public void OnInit_Item()
    {
        // Slots left from an earlier level are hidden and reused, so the child count may exceed
        // itemSum.
        for (var i = 0; i < m_BoardItem_Tra.ChildCount; i++) m_BoardItem_Tra.GetChild(i).SetActive(false);
        var first = m_BoardItem_Tra.ChildCount > 0 ? m_BoardItem_Tra.GetChild(0) : null;
        for (var k = 0; k < itemSum; k++)
        {
            Node item;
            if (k < m_BoardItem_Tra.ChildCount) item = m_BoardItem_Tra.GetChild(k);
            else if (first is not null) item = CloneSlot(first);
            else break;
            item.SetActive(true);
            // Centres the row on x = 0: with 7 slots 1.5 apart, slot 0 sits at -4.5, slot 3 at 0
            // and slot 6 at 4.5.
            item.LocalPosition = new Vector3(itemInterval * (k - (itemSum - 1) / 2f), 0, 0);
        }
        Node.GetComponentInChildren<BarTray>()?.Fit(itemSum);
    }

    /// <summary>Builds another slot like the first one (slots are made by the bar's template factory).</summary>
    public Func<Node>? slotFactory;

    /// <summary>
    /// Falls back to a bare node when no factory is set. The position is left to the caller.
    /// </summary>
    private Node CloneSlot(Node first)
    {
        var node = slotFactory?.Invoke() ?? new Node(first.Name);
        if (node.GetComponent<TM_Board_Item>() is null) node.AddComponent<TM_Board_Item>();
        node.SetParent(m_BoardItem_Tra, false);
        node.LocalRotation = first.LocalRotation;
        node.LocalScale = first.LocalScale;
        return node;
    }

    private Vector3 SlotLocal(int k) => m_BoardItem_Tra.GetChild(k).LocalPosition;

    public bool IsAddModel() => modelList.Count < itemSum;

    public bool IsComplete() => modelList.Count == 0;

    /// <summary>
    /// Does not check for room itself; ask IsAddModel first, as a slot must exist for the new
    /// index.
    /// </summary>
    public void OnAddModel(Node obj)
    {
        CM_Music.instance?.OnPlay_Game_GetModel(1f);
        var m = obj.GetComponent<TM_Model>()!;
        m.SetModelState(ModelState.OnBoard);
        var index = modelList.Count;
        // The last match wins, so the item goes just behind its kind. Adding A to A, B, A, C gives
        // index 3 and the result A, B, A, A, C, with C moving to slot 4.
        for (var k = 0; k < modelList.Count; k++)
        {
            if (modelList[k].GetComponent<TM_Model>()!.modelID == m.modelID) index = k + 1;
        }
        // The empty entry makes room at the end; the swaps below carry it down to index, moving
        // the goods they pass one slot up.
        modelList.Add(null!);
        for (var k = modelList.Count - 1; k > index; k--)
        {
            (modelList[k], modelList[k - 1]) = (modelList[k - 1], modelList[k]);
            modelList[k].GetComponent<TM_Model>()!.OnMoveLocalPos(m_Model_Tra, SlotLocal(k), null);
        }
        modelList[index] = obj;
        m.OnMoveLocalPos(m_Model_Tra, SlotLocal(index), LandedCallback);
    }

    // The picked item landed: a merge or a lost level is heard as its own sound alone, otherwise the item setting down.
    private void OnLanded(int modelID)
    {
        // IsCompound changes the list only by merging, so an equal count means that nothing
        // merged.
        var before = modelList.Count;
        IsCompound(modelID);
        if (modelList.Count == before && GameManager.instance?.gameState != GameState.Result) CM_Music.instance?.OnPlay_Game_Match(1f);
    }

    public void IsCompound(int modelID)
    {
        // Group the landed goods by id, groups in order of their first member's slot.
        _groupIds.Clear();
        // The lists go back to the spare stack before regrouping, so they must not be kept by
        // other code.
        foreach (var g in _groups) { g.Clear(); _spareGroups.Push(g); }
        _groups.Clear();
        foreach (var obj in modelList)
        {
            var m = obj.GetComponent<TM_Model>()!;
            // Goods still in motion are left out, so a group merges only once enough of its
            // members have arrived.
            if (m.isMoveAnim) continue;
            var gi = _groupIds.IndexOf(m.modelID);
            if (gi < 0)
            {
                _groupIds.Add(m.modelID);
                _groups.Add(_spareGroups.Count > 0 ? _spareGroups.Pop() : new List<Node>());
                gi = _groups.Count - 1;
            }
            _groups[gi].Add(obj);
        }

        var merged = false;
        foreach (var group in _groups)
        {
            if (group.Count < compoundVar) continue;
            merged = true;
            // The merge point lies above the middle member: index 1 in a group of 3, index 2 in a
            // group of 4.
            var point = group[(int)(group.Count * 0.5f)].Position + new Vector3(0, compoundHeight, 0);
            foreach (var member in group)
            {
                member.GetComponent<TM_Model>()!.OnModel_Compound(TM_GameTra.instance!.m_DeathModel_Tra, point);
                modelList.Remove(member);
            }
        }

        if (merged)
        {
            CM_Music.instance?.OnPlay_Game_MatchSuccess(1f);
            for (var k = 0; k < modelList.Count; k++)
            {
                // Uses IsCompound and not OnLanded, so goods closing a gap make no landing sound.
                modelList[k].GetComponent<TM_Model>()!.OnMoveLocalPos(m_Model_Tra, SlotLocal(k), IsCompoundCallback);
            }
        }

        // Checked after merging, so a last item that completes a group saves the level: 7 goods
        // less 3 leaves 4, below an itemSum of 7.
        if (modelList.Count >= itemSum) TM_Game.instance!.OnGame_Fail();
    }

    public void OnAllModelReturnBox()
    {
        foreach (var obj in modelList) obj.GetComponent<TM_Model>()?.OnReturnBox();
        modelList.Clear();
    }
}
