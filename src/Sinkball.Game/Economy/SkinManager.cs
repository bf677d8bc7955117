using Sinkball.Engine.Sheets;
using Sinkball.Game.Core;
using Sinkball.Game.Economy.Sheets;

namespace Sinkball.Game.Economy;

/// <summary>
/// The skin catalogue: every skin of the skin sheet, the skins of each page type, and per type
/// the names of the unlocked and of the locked skins. Unlocks skins and changes the skin in
/// use. Built once, when the component is created, from the sheet and the store.
/// </summary>
public sealed class SkinManager : MonoSingleton<SkinManager>
{
    /// <summary>The shop's pages in order; index-aligned with <see cref="skinUnlockPrice"/>.</summary>
    public static readonly SkinType[] skinTypes = { SkinType.Common, SkinType.Rare, SkinType.Legendary };

    /// <summary>Coins a random unlock costs on each page.</summary>
    public static readonly int[] skinUnlockPrice = { 150, 300, 500 };

    public readonly Dictionary<SkinType, List<SkinBean>> skinListDicts = new();
    public readonly Dictionary<SkinType, List<string>> unlockSkinDict = new();
    public readonly Dictionary<SkinType, List<string>> notUnlockSkinDict = new();

    private readonly SheetDataManager m_dataManager = new(new ISheetTable[] { new Skin_Generated() });
    private readonly List<SkinBean> m_skinList = new();
    private readonly Dictionary<string, SkinBean> m_skinDicts = new(StringComparer.Ordinal);
    private List<Skin>? m_skins;

    protected override void OnCreate()
    {
        try
        {
            LoadExcel();
        }
        finally
        {
            // A sheet that cannot be read still leaves the three pages, empty.
            InitSkinData();
        }
    }

    /// <summary>Loads the sheet tables; a missing skin sheet leaves no rows and says nothing.</summary>
    public void LoadExcel()
    {
        m_skins = null;
        if (Scene.Resources.FindFile(Skin_Generated.RESOURCE_PATH, ".csv") == null)
        {
            return;
        }

        m_dataManager.LoadAll(path => Scene.Resources.LoadText(path, ".csv"));
        m_skins = m_dataManager.GetTable<Skin_Generated>()!.elements;
    }

    /// <summary>
    /// Builds the catalogue from the rows in sheet order. A row that cannot be taken (see
    /// <see cref="SkinRowCheck"/>) ends the loading there with an error naming its file and line;
    /// the rows before it stay.
    /// </summary>
    public void InitSkinData()
    {
        foreach (var type in skinTypes)
        {
            skinListDicts[type] = new List<SkinBean>();
            unlockSkinDict[type] = new List<string>();
            notUnlockSkinDict[type] = new List<string>();
        }

        if (m_skins == null || m_skins.Count == 0)
        {
            return;
        }

        var table = m_dataManager.GetTable<Skin_Generated>()!;
        for (int i = 0; i < m_skins.Count; i++)
        {
            var row = m_skins[i];
            var problem = SkinRowCheck.Problem(row, m_skinDicts.Keys);
            if (problem != null)
            {
                var file = table.FileName.Length > 0 ? table.FileName : Skin_Generated.RESOURCE_PATH + ".csv";
                Scene.Log.Error($"{new SheetError(file, table.GetLine(i), problem)}; the skins from this row on are left out");
                return;
            }

            var name = row.Name;
            var type = (SkinType)row.Type;
            var skin = new SkinBean(row.ID, name, type);
            var names = SkinDataManager.IsUnlockSkin(name) ? unlockSkinDict[type] : notUnlockSkinDict[type];
            if (!names.Contains(name))
            {
                names.Add(name);
            }

            skinListDicts[type].Add(skin);
            m_skinList.Add(skin);
            m_skinDicts.Add(name, skin);
        }
    }

    /// <summary>Every skin in sheet order (the catalogue's own list; read it only).</summary>
    public List<SkinBean> GetSkinList() => m_skinList;

    /// <summary>The skins of a page type in sheet order, the same list on every call; null for a type without a page.</summary>
    public List<SkinBean>? GetSkinListByType(SkinType upgradeType) => skinListDicts.GetValueOrDefault(upgradeType);

    public SkinBean? GetSkinData(string skinName) => m_skinDicts.GetValueOrDefault(skinName);

    /// <summary>Makes a skin the one in use; every ball follows through the skin event. Nothing happens for the skin already in use.</summary>
    public void ChangeSkin(string skinName)
    {
        if (IsUseSkin(skinName))
        {
            return;
        }

        SkinDataManager.UseSkinName = skinName;
        GameEvents.SendSkinChangedEvent(skinName);
    }

    /// <summary>Stores a skin of the catalogue as unlocked; names the catalogue does not know are ignored.</summary>
    public void UnlockSkin(string skinName)
    {
        if (!m_skinDicts.TryGetValue(skinName, out var skin))
        {
            return;
        }

        SkinDataManager.SetSkinUnlcok(skinName);
        if (unlockSkinDict.TryGetValue(skin.type, out var unlocked) && !unlocked.Contains(skinName))
        {
            unlocked.Add(skinName);
        }

        if (notUnlockSkinDict.TryGetValue(skin.type, out var locked))
        {
            locked.Remove(skinName);
        }
    }

    public bool IsUnlockSkin(SkinBean skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        return SkinDataManager.IsUnlockSkin(skin.name);
    }

    public bool IsUnlockSkin(string skinName) => SkinDataManager.IsUnlockSkin(skinName);

    public bool IsUseSkin(string skinName) => string.Equals(SkinDataManager.UseSkinName, skinName, StringComparison.Ordinal);

    /// <summary>All: every skin, whatever the type; Unlocked and NotUnlock: the names of that kind on the type's page; anything else 0.</summary>
    public int GetSkinCount(SkinType skinType, UnlockStatus unlockStatus) => unlockStatus switch
    {
        UnlockStatus.All => m_skinList.Count,
        UnlockStatus.Unlocked => unlockSkinDict.TryGetValue(skinType, out var unlocked) ? unlocked.Count : 0,
        UnlockStatus.NotUnlock => notUnlockSkinDict.TryGetValue(skinType, out var locked) ? locked.Count : 0,
        _ => 0,
    };

    public bool IsHaveNotUnlockSkin(SkinType skinType) => GetSkinCount(skinType, UnlockStatus.NotUnlock) > 0;
}
