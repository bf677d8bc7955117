/*
 * Keeps level rows in a list behind the sheet table base class, which is given the resource path
 * and column name, while the overrides parse, append, count, fetch and clear rows.
 */
using Sinkball.Engine.Sheets;

namespace Sinkball.Game.Core.Sheets;

/// <summary>The rows of the level design sheet, in sheet order.</summary>
public sealed class LevelDesign_Generated : SheetTable<LevelDesign>
{
    public const string RESOURCE_PATH = "Sheets/LevelDesign";
    public const string COLUMN_LEVEL = "LEVEL";

    public List<LevelDesign> elements = [];

    public LevelDesign_Generated()
        : base(RESOURCE_PATH, COLUMN_LEVEL)
    {
    }

    public override void AddData(LevelDesign data) => elements.Add(data);

    public override int GetDataCount() => elements.Count;

    /// <summary>
    /// The index is a zero-based list position, not the level number; one outside the list throws.
    /// </summary>
    public override LevelDesign GetData(int index) => elements[index];

    protected override LevelDesign ReadRow(SheetRow row) => new() { LEVEL = row.GetInt(COLUMN_LEVEL) };

    protected override void ClearData() => elements.Clear();
}
