using Sinkball.Engine.Sheets;
using Sinkball.Game.Core.Sheets;

namespace Sinkball.Game.Core;

/// <summary>Loads the game's sheets when it is created.</summary>
public sealed class ConfigManager : MonoSingleton<ConfigManager>
{
    /// <summary>How the sheets' files are named in messages: as they lie in the game's folder.</summary>
    public const string FILE_NAME_PREFIX = "assets/";

    private readonly SheetDataManager m_dataManager = new(new ISheetTable[] { new LevelDesign_Generated() });
    private readonly List<SheetError> m_loadErrors = new();

    /// <summary>What was wrong with the sheets when they were loaded (each with its file and line); empty when all loaded.</summary>
    public IReadOnlyList<SheetError> LoadErrors => m_loadErrors;

    /// <summary>The level design sheet as loaded, with the line of each row.</summary>
    public LevelDesign_Generated LevelDesignTable => m_dataManager.GetTable<LevelDesign_Generated>()!;

    protected override void OnCreate() => LoadExcel();

    /// <summary>Loads every sheet table by its resource path; a sheet that cannot be read is kept as its errors, for the game to show.</summary>
    public void LoadExcel()
    {
        m_loadErrors.Clear();
        try
        {
            m_dataManager.LoadAll(path => Scene.Resources.LoadText(path, ".csv"), FILE_NAME_PREFIX);
        }
        catch (SheetException e)
        {
            m_loadErrors.AddRange(e.Errors);
        }
    }

    public List<LevelDesign> GetLevelDesignList() => new(LevelDesignTable.elements);
}
