using CabinetMatch.Platform.Device;
using CabinetMatch.Platform.Storage;

namespace CabinetMatch;

// Lookups on the configuration tables: linear scans in table order, the first match wins.
public sealed partial class UI_Config
{
    /// <summary>The record of level <paramref name="level"/>, or null; <paramref name="mode"/> is ignored.</summary>
    public static LevelData? GetLevelData(int level, int mode = 0)
    {
        foreach (var d in levelConfig.levels)
        {
            if (d.level == level) return d;
        }
        return null;
    }

    public static CabinetData? GetCabinetData(int id)
    {
        foreach (var d in cabinetConfig.cabinets)
        {
            if (d.id == id) return d;
        }
        return null;
    }

    public static ModelData? GetModelData(int id)
    {
        foreach (var d in modelConfig.model)
        {
            if (d.id == id) return d;
        }
        return null;
    }

    public static NewbieData? GetNewbieData(int id)
    {
        foreach (var d in newbieConfig.newbies)
        {
            if (d.id == id) return d;
        }
        return null;
    }

    public static SignInData? GetSignInData(int id)
    {
        foreach (var d in signInConfig.signin)
        {
            if (d.id == id) return d;
        }
        return null;
    }

    /// <summary>
    /// Fills <paramref name="dataList"/> with up to <paramref name="typeNum"/> distinct models whose ids are not
    /// in <paramref name="idList"/>, drawn at random in draw order.
    /// </summary>
    public static void GetRandomModelDataList(List<int> idList, List<ModelData> dataList, int typeNum)
    {
        dataList.Clear();
        var pool = new List<ModelData>();
        foreach (var d in modelConfig.model)
        {
            if (!idList.Contains(d.id)) pool.Add(d);
        }
        typeNum = Math.Min(typeNum, pool.Count);
        for (var i = 0; i < typeNum; i++)
        {
            var k = Rand.Range(0, pool.Count);
            dataList.Add(pool[k]);
            pool.RemoveAt(k);
        }
    }

    /// <summary>
    /// Fills <paramref name="idList"/> with <paramref name="num"/> distinct model ids drawn from the whole table;
    /// asked for more than the table holds, it gives every distinct id instead of drawing for ever.
    /// </summary>
    public static void GetRandomTargetDataList(List<int> idList, int num)
    {
        idList.Clear();
        var models = modelConfig.model;
        if (models.Length == 0) return;
        num = Math.Min(num, DistinctIdCount(models));
        while (idList.Count < num)
        {
            var id = models[Rand.Range(0, models.Length)].id;
            if (!idList.Contains(id)) idList.Add(id);
        }
    }

    private static int DistinctIdCount(ModelData[] models)
    {
        var ids = new HashSet<int>();
        foreach (var m in models) ids.Add(m.id);
        return ids.Count;
    }

    /// <summary>Goods kinds for the current level: 6 at levels 1 and 2, one more every three levels, 30 from level 72.</summary>
    public static int GetLevelModelTypeNum()
    {
        // Read the profile key directly until the profile class offers GetRecentLevel.
        var n = UserData.GetRecentLevel() / 3;
        return n < 24 ? n + 6 : 30;
    }
}
