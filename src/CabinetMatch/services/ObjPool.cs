using CabinetMatch.Platform.Assets;
using CabinetMatch.Platform.Pooling;
using CabinetMatch.Platform.Scene;

namespace CabinetMatch;

/// <summary>Registers object templates with the one scene pool and hands out their instances by id, name or template.</summary>
public sealed class ObjPool : Component
{
    public static ObjPool? instance;

    /// <summary>The pool that holds every registered template; one on this node when the scene gives none.</summary>
    public NodePool? pool;

    /// <summary>Registered templates; a template's index is its id.</summary>
    public List<Template?> objTra_List = new();

    /// <summary>Names of the templates added at run time.</summary>
    public List<string> objName_List = new();

    /// <summary>The pool record of each registered template, in registration order.</summary>
    public List<TemplatePool> objRefabPool_List = new();

    protected override void Awake()
    {
        instance = this;
        pool ??= Node.GetComponent<NodePool>() ?? Node.AddComponent<NodePool>();
    }

    protected override void Start() => OnPoolInit();

    private void OnPoolInit()
    {
        foreach (var template in objTra_List)
        {
            if (template is null) continue;
            var record = new TemplatePool(template);
            objRefabPool_List.Add(record);
            AddTemplatePool(record, 1, false, false, 10, true, 1, 2, 5);
        }
    }

    /// <summary>Writes the settings into <paramref name="record"/> and adds it to the pool, unless the pool lists it already.</summary>
    public void AddTemplatePool(TemplatePool record, int preloadAmount, bool limitInstances, bool limitFIFO, int limitAmount,
        bool cullDespawned, int cullAbove, float cullDelay, int cullMaxPerPass)
    {
        ArgumentNullException.ThrowIfNull(record);
        var target = Pool();
        if (target is null || target.Contains(record)) return;

        record.PreloadCount = preloadAmount;
        record.LimitInstances = limitInstances;
        record.LimitFifo = limitFIFO;
        record.LimitCount = limitAmount;
        record.CullDespawned = cullDespawned;
        record.CullAbove = cullAbove;
        record.CullDelay = cullDelay;
        record.CullMaxPerPass = cullMaxPerPass;
        target.CreateTemplatePool(record);
    }

    /// <summary>Registers a template given directly; a template already listed is left alone.</summary>
    public void OnAddPool(Template? obj)
    {
        if (obj is null)
        {
            Log.Error("ObjPool.OnAddPool was given no template.");
            return;
        }
        if (objTra_List.Contains(obj)) return;

        objTra_List.Add(obj);
        objName_List.Add(TemplatePool.NameOf(obj));
        var record = new TemplatePool(obj);
        objRefabPool_List.Add(record);
        AddTemplatePool(record, 1, false, false, 10, true, 1, 2, 5);
    }

    /// <summary>Registers the template under a resource path unless one of that name was added at run time.</summary>
    public void OnAddPool(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var name = path[(path.LastIndexOf('/') + 1)..];
        if (objName_List.Contains(name)) return;

        var template = Resources.Load<Template>(path);
        if (template is null)
        {
            Log.Error($"ObjPool: no template at \"{path}\".");
            return;
        }
        OnAddPool(template);
    }

    /// <summary>An instance of the template with id <paramref name="id"/>, or null.</summary>
    public Node? GetPoolObj(int id) => GetPoolObj(id, null, false);

    /// <summary>An instance of the template with id <paramref name="_id"/> attached to <paramref name="_parent"/>.</summary>
    public Node? GetPoolObj(int _id, Node? _parent, bool _worldPosStart)
    {
        if (_id < 0 || _id >= objTra_List.Count || objTra_List[_id] is not { } template)
        {
            Log.Error($"ObjPool: no template with id {_id}.");
            return null;
        }
        return GetPoolObj(TemplatePool.NameOf(template), _parent, _worldPosStart);
    }

    /// <summary>An instance of the template named <paramref name="name"/>, or null.</summary>
    public Node? GetPoolObj(string name) => GetPoolObj(name, null, false);

    /// <summary>An instance of the template named <paramref name="_name"/> attached to <paramref name="_parent"/>.</summary>
    public Node? GetPoolObj(string _name, Node? _parent, bool _worldPosStart) => Pool()?.Spawn(_name, _parent, _worldPosStart);

    /// <summary>An instance of the template named like <paramref name="_obj"/>.</summary>
    public Node? GetPoolObj(Template _obj) => GetPoolObj(_obj, null, false);

    /// <summary>An instance of the template named like <paramref name="_obj"/> attached to <paramref name="_parent"/>.</summary>
    public Node? GetPoolObj(Template _obj, Node? _parent, bool _worldPosStart) =>
        GetPoolObj(TemplatePool.NameOf(_obj), _parent, _worldPosStart);

    /// <summary>An instance of the template named like <paramref name="_obj"/> attached to <paramref name="_parent"/>, world position kept.</summary>
    public Node? GetPoolObj(Template _obj, Node? _parent) => GetPoolObj(_obj, _parent, true);

    /// <summary>Returns an instance to the pool.</summary>
    public void OnDespawn(Node _obj) => Pool()?.Despawn(_obj);

    /// <summary>Returns every instance of the pool.</summary>
    public void OnDespawnAll() => Pool()?.DespawnAll();

    /// <summary>Takes an instance out of the pool and destroys it.</summary>
    public void OnDestroyObj(Node obj) => Pool()?.DestroyInstance(obj);

    private NodePool? Pool()
    {
        if (pool is null || pool.IsDestroyed)
        {
            Log.Error("ObjPool has no pool.");
            return null;
        }
        return pool;
    }
}
