/*
 * Keeps a shelf's goods in one flat list, front layer first, where an entry's index divided by the
 * places per layer gives its depth and the remainder its place. A null entry is an empty place, so
 * indexes stay aligned with positions. Init clears the shelf and sets the visible depth, then
 * OnInit_Model fills it. Removing goods may shift the list forward by a layer, while adding goods
 * fills a gap or extends the list.
 */
using System.Numerics;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>
/// A shelf: a stack of depth layers of three goods. Only the front layer can be picked; when it empties
/// the stack moves one layer forward. Goods sent back from the bar are put back by the return rule.
/// </summary>
public sealed class TM_Box : Component
{
    public int boxID;
    public int showLayer;
    public Node m_ModelPos_Tra = null!;
    public Node m_Model_Tra = null!;
    public readonly List<Node> modelPosList = new();
    public readonly List<Node?> modelList = new();

    /// <summary>The way a shelf opens, in its own space: the goods on it face that way.</summary>
    public static readonly Vector3 Front = new(0, 0, -1);

    /// <summary>
    /// Places per layer; the fallback of 3 avoids dividing by zero while no markers are collected.
    /// </summary>
    private int P => modelPosList.Count == 0 ? 3 : modelPosList.Count;

    protected override void Awake()
    {
        modelPosList.Clear();
        for (var i = 0; i < m_ModelPos_Tra.ChildCount; i++) modelPosList.Add(m_ModelPos_Tra.GetChild(i));
    }

    public void Init(int boxID, int showLayer)
    {
        this.boxID = boxID;
        this.showLayer = showLayer;
        // Old goods are destroyed here because OnInit_Model only clears the list.
        foreach (var obj in modelList) obj?.Destroy();
        modelList.Clear();
    }

    /// <summary>Local position of an entry: its marker pushed back by whole layers.</summary>
    public Vector3 EntryLocalPosition(int index)
    {
        // With three markers and a layer distance of 1.5, index 7 takes marker 1 and layer 2, so z
        // grows by 3.
        var marker = modelPosList[index % P].LocalPosition;
        return marker + new Vector3(0, 0, StaticData.layerDistance * (index / P));
    }

    public void OnInit_Model(List<int> idList, int type = 0)
    {
        modelList.Clear();
        for (var i = 0; i < idList.Count; i++)
        {
            var id = idList[i];
            if (id < 0)
            {
                // The null holds the place; skipping it would shift later goods into wrong places
                // and layers.
                modelList.Add(null);
                continue;
            }
            var data = UI_Config.GetModelData(id);
            var template = data is null ? null : UI_Config.Instance.LoadObj(data.prefab);
            if (template is null)
            {
                // A deal naming goods that have no template cannot be shown; keep the slot empty.
                Log.Error($"goods {id} has no template; its place stays empty");
                modelList.Add(null);
                continue;
            }
            var obj = template.Instantiate(m_Model_Tra);
            obj.SetActive(true);
            var model = obj.GetComponent<TM_Model>()!;
            model.Init(id, i % P, EntryLocalPosition(i), m_Model_Tra, Node);
            if (i / P >= 1) model.OnDisableModel();
            else model.OnEnableModel();
            // Visibility is separate from picking: with showLayer 2 and three places, indexes 3 to
            // 5 are shown but disabled, and 6 onwards are hidden.
            if (i >= showLayer * P) obj.SetActive(false);
            modelList.Add(obj);
        }
    }

    /// <summary>
    /// Clears the entry without destroying its node, then moves the stack only if the whole front
    /// layer is empty. Places beyond the end of a short list count as empty.
    /// </summary>
    public void OnModelList_Remove(int posID)
    {
        if (posID >= 0 && posID < modelList.Count) modelList[posID] = null;
        for (var i = 0; i < P; i++)
        {
            if (i < modelList.Count && modelList[i] is not null) return;
        }
        OnMoveForward();
    }

    private void OnMoveForward()
    {
        // Dropping one layer's entries from the head lowers the remaining indexes: with three
        // places, old index 4 becomes 1, now in front and enabled below.
        for (var n = 0; n < P && modelList.Count > 0; n++) modelList.RemoveAt(0);
        for (var i = 0; i < modelList.Count; i++)
        {
            var obj = modelList[i];
            if (obj is null) continue;
            obj.SetActive(true);
            var model = obj.GetComponent<TM_Model>()!;
            model.SetPosData(i % P, EntryLocalPosition(i), m_Model_Tra, Node, 1, null);
            if (i / P >= 1) model.OnDisableModel();
            else model.OnEnableModel();
            if (i >= showLayer * P) obj.SetActive(false);
        }
    }

    public void OnModelList_Add(int posID, Node obj)
    {
        var index = -1;
        if (modelList.Count > 0 && posID >= 0 && posID < modelList.Count && modelList[posID] is not null)
        {
            // Picks the gap nearest the front, or gives -1 when the list is full. A full list of
            // six then grows to index 6: place 0, layer 2.
            index = modelList.IndexOf(null);
        }
        if (index < 0)
        {
            modelList.Add(null);
            index = modelList.Count - 1;
        }
        modelList[index] = obj;
        var position = index % 3;
        var layer = index / 3;
        var local = modelPosList[position].LocalPosition + new Vector3(0, 0, StaticData.layerDistance * layer);
        // Passes the visibility refresh as a callback, whereas OnMoveForward passes null because
        // it sets visibility itself.
        obj.GetComponent<TM_Model>()!.SetPosData(position, local, m_Model_Tra, Node, 1, OnModelList_IsShow);
    }

    public void OnModelList_IsShow()
    {
        for (var i = 0; i < modelList.Count; i++)
        {
            var obj = modelList[i];
            if (obj is null) continue;
            if (i < P * showLayer)
            {
                obj.SetActive(true);
                var model = obj.GetComponent<TM_Model>()!;
                if (i / P >= 1) model.OnDisableModel();
                else model.OnEnableModel();
            }
            else
            {
                obj.SetActive(false);
            }
        }
    }

    public bool IsComplete()
    {
        // Hidden deeper layers count too, and an empty list is complete.
        foreach (var obj in modelList)
        {
            if (obj is not null) return false;
        }
        return true;
    }
}
