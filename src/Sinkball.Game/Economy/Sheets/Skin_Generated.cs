/*
 * Keeps skin rows in a list behind the sheet table base class, which is given the path and three
 * column names, while the overrides parse, append, count, fetch and clear rows.
 */
using Sinkball.Engine.Sheets;

namespace Sinkball.Game.Economy.Sheets;

/// <summary>The rows of the skin sheet, in sheet order.</summary>
public sealed class Skin_Generated : SheetTable<Skin>
{
    public const string RESOURCE_PATH = "Sheets/Skin";
    public const string COLUMN_ID = "ID";
    public const string COLUMN_NAME = "Name";
    public const string COLUMN_TYPE = "Type";

    public List<Skin> elements = [];

    public Skin_Generated()
        : base(RESOURCE_PATH, COLUMN_ID, COLUMN_NAME, COLUMN_TYPE)
    {
    }

    public override void AddData(Skin data) => elements.Add(data);

    public override int GetDataCount() => elements.Count;

    public override Skin GetData(int index) => elements[index];

    /// <summary>
    /// Reads by the same constants the constructor passes on, so a renamed column changes in one
    /// place.
    /// </summary>
    protected override Skin ReadRow(SheetRow row) => new()
    {
        ID = row.GetInt(COLUMN_ID),
        Name = row.GetString(COLUMN_NAME),
        Type = row.GetInt(COLUMN_TYPE),
    };

    protected override void ClearData() => elements.Clear();
}
