namespace CabinetMatch;

/// <summary>Tuning constants of the whole game, read by name where they are used.</summary>
public static class StaticData
{
    // Start-up and profile defaults.
    public static int deleteall = 0;
    public static int defaultLang = 1;
    public static int startLevel = 1;
    public static int startGold = 0;
    public static int startPower = 5;
    public static int startWinAwardID = 2;

    /// <summary>The level record last chosen at random beyond the last table level; -1 = none yet.</summary>
    public static int lastRandomLevel = -1;

    // Power.
    public static int maxPower = 5;
    public static int powerRecoveryTime = 1800;
    public static int ADAddPower = 1;
    public static int buyAddPower = 5;
    public static int buyPowerPrice = 200;
    public static int passLevelAddPower = 1;

    // Props, indexed by PropType.
    public static int propMaxType = 4;
    public static int[] prop_StartNums = [3, 3, 3, 3];
    public static int[] prop_UnlockLevels = [1, 1, 1, 1];
    public static int[] prop_BuyPrices = [0, 100, 100, 100];
    public static int[] prop_BuyNums = [0, 2, 2, 2];
    public static float prop_CoolTime = 10.0f;
    /// <summary>Seconds the hint keeps the goods of the next merge marked.</summary>
    public static float prop_HintTime = 3.0f;

    // Chests and stars.
    public static int unlockLevel_LevelChest = 2;
    public static int levelChestTarget = 5;
    public static int unlockLevel_StarChest = 2;
    public static int starChestTarget = 100;
    public static int openChest_MinGoldNum = 10;
    public static int openChest_MaxGoldNum = 20;
    public static int openChest_MinPropNum = 2;
    public static int openChest_MaxPropNum = 2;
    public static int[] play_StarDoubleVar = [3, 5, 7, 10];
    public static int starDoubleOpenLevel = 4;

    // Relive and free gold.
    public static int relivePrice = 100;
    public static int reliveAddGameTime = 60;
    public static int freeReliveNum = 5;
    public static int lookAD_AddGoldNum = 10;
    public static int addGold_LookADNum = 10;

    // Feature switches, rating prompt and leaderboard.
    public static int isOpen_Shop = 0;
    public static int isOpen_Rank = 0;
    public static int isOpenRate = 1;
    public static int firstRateLevel = 3;
    public static int rateLevelInterval = 5;

    /// <summary>Address of the game's catalogue page; a per-build setting, assigned when the settings load.</summary>
    public static string rateUrl = "";

    public static int startRank = 60000;
    public static (int X, int Y) addRankScore = (30, 80);

    // Goods, shelves and picking.
    public static float modelSpeed = 1.0f;
    public static float modelMoveSpeed = 10.0f;
    public static float moveAnimTime = 0.3f;
    public static float layerDistance = 1.5f;
    public static float mouseDistance = 5.0f;
    public static string Model = "Model";
    public static string Box = "Box";

    /// <summary>Slot count of the collection bar kept for reference; each level record gives its own.</summary>
    public static int boardNum = 7;

    // Resource paths of the configuration tables.
    public static string LevelUrl = "Config/LevelConfig";
    public static string ModelUrl = "Config/ModelConfig";
    public static string SignInUrl = "Config/SignInConfig";
    public static string ShopUrl = "Config/ShopConfig";
    public static string NameUrl = "Config/NameConfig";
    public static string HandUrl = "Config/HandConfig";
    public static string NewbieUrl = "Config/NewbieConfig";
    public static string CabinetUrl = "Config/CabinetConfig";
}
