using Sinkball.Engine.Sheets;
using Sinkball.Game.Core.Sheets;

namespace Sinkball.Game.Core;

/// <summary>Loads the game's sheets when it is created.</summary>
public sealed class ConfigManager : MonoSingleton<ConfigManager>
{
    private readonly SheetDataManager m_dataManager = new(new ISheetTable[] { new LevelDesign_Generated() });

    protected override void OnCreate() => LoadExcel();

    /// <summary>Loads every sheet table by its resource path.</summary>
    public void LoadExcel() => m_dataManager.LoadAll(path => Scene.Resources.LoadText(path, ".csv"));

    public List<LevelDesign> GetLevelDesignList() =>
        new(m_dataManager.GetTable<LevelDesign_Generated>()!.elements);
}
