/*
 * Gathers the tables that ConfigLoader.LoadAll fills one by one over these empty defaults and
 * returns only once its cross-table checks have passed.
 */
namespace CabinetMatch;

/// <summary>The eight configuration tables, read and checked together.</summary>
public sealed class ConfigTables
{
    public LevelConfig levelConfig = new();
    public ModelConfig modelConfig = new();
    public ShopConfig shopConfig = new();
    public SignInConfig signInConfig = new();
    public NameConfig nameConfig = new();
    public HandConfig handConfig = new();
    public NewbieConfig newbieConfig = new();
    public CabinetConfig cabinetConfig = new();
}
