/*
 * Checks how CSV text becomes typed rows and what is reported when it can't. ItemTable and
 * OtherTable supply the sheet path, the column names, the row conversion and the row storage;
 * parsing, line numbers and the gathering of errors come from their base class. Tests drive them
 * with literal text, either directly through LoadFrom or through SheetDataManager, which asks a
 * callback for each sheet's text by path.
 */
using Sinkball.Engine.Sheets;

namespace Sinkball.Engine.Tests.Sheets;

public sealed class SheetTableTests
{
    private enum Kind
    {
        Common,
        Rare,
    }

    /// <summary>
    /// Being a record, it compares by value, which lets the tests check whole rows against freshly
    /// built ones.
    /// </summary>
    private sealed record Item(int Id, string Name, Kind Kind, float Weight);

    /// <summary>
    /// The first argument is the sheet's path, the rest are the headers the sheet must have. They
    /// must match the names ReadRow asks for; the Type column fills the Kind property.
    /// </summary>
    private sealed class ItemTable() : SheetTable<Item>("Sheets/Items", "ID", "Name", "Type", "Weight")
    {
        public List<Item> Rows { get; } = [];

        public override void AddData(Item data) => Rows.Add(data);

        public override int GetDataCount() => Rows.Count;

        public override Item GetData(int index) => Rows[index];

        protected override Item ReadRow(SheetRow row) =>
            new(row.GetInt("ID"), row.GetString("Name"), row.GetEnum<Kind>("Type"), row.GetFloat("Weight"));

        protected override void ClearData() => Rows.Clear();
    }

    [Fact]
    public void Rows_are_read_in_sheet_order_with_the_line_each_stands_on()
    {
        var table = new ItemTable();

        // The second item tests quoting: the comma inside the quotes belongs to the value, and the
        // spaces outside them are dropped.
        table.LoadFrom("ID,Name,Type,Weight\n1,Red,Common,0.5\n\n2, \"Blue, dark\" ,Rare,2\n", "Items.csv");

        Assert.Equal([new Item(1, "Red", Kind.Common, 0.5f), new Item(2, "Blue, dark", Kind.Rare, 2f)], table.Rows);
        // The blank line still counts, so the second row is on line 4.
        Assert.Equal([2, 4], [table.GetLine(0), table.GetLine(1)]);
        Assert.Equal("Items.csv", table.FileName);
    }

    public static TheoryData<string, string> BadSheets() => new()
    {
        { "ID,Name,Type\n1,Red,Common\n", "Items.csv:1: missing column 'Weight'" },
        { "ID,Name,Type,Weight\n1,Red,Common,1\nx,Blue,Rare,1\n", "Items.csv:3: 'x' in column ID is not a whole number" },
        { "ID,Name,Type,Weight\n1,Red,Common,1\n2,Blue,Rare,\n", "Items.csv:3: an empty value in column Weight is not a number" },
        { "ID,Name,Type,Weight\n1,Red,Epic,1\n", "Items.csv:2: 'Epic' in column Type is not one of Common, Rare" },
        { "ID,Name,Type,Weight\n1,Red,1,1\n", "Items.csv:2: '1' in column Type is not one of Common, Rare" },
        { "ID,Name,Type,Weight\n1,\"Red\"x,Common,1\n", "Items.csv:2: " },
        { "", "Items.csv:1: the sheet is empty" },
    };

    [Theory]
    [MemberData(nameof(BadSheets))]
    public void A_bad_sheet_names_the_file_and_the_line(string csv, string expected)
    {
        var exception = Assert.Throws<SheetException>(() => new ItemTable().LoadFrom(csv, "Items.csv"));

        Assert.StartsWith(expected, exception.Errors[0].ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_bad_row_is_reported_and_a_failed_load_keeps_the_old_rows()
    {
        var table = new ItemTable();
        table.LoadFrom("ID,Name,Type,Weight\n7,Gold,Rare,1\n", "Items.csv");

        var exception = Assert.Throws<SheetException>(() =>
            table.LoadFrom("ID,Name,Type,Weight\nx,Red,Common,1\n2,Blue,Rare,1\n3,Green,Common,heavy\n", "Items.csv"));

        Assert.Equal([2, 4], exception.Errors.Select(error => error.Line));
        Assert.Equal([new Item(7, "Gold", Kind.Rare, 1f)], table.Rows);
    }

    [Fact]
    public void The_data_manager_loads_every_table_and_reports_what_it_could_not()
    {
        var items = new ItemTable();
        var other = new OtherTable();
        var manager = new SheetDataManager([items, other]);
        // Sheets/Other is left out, so the lookup returns null, which the manager must report as a
        // missing sheet, with no line number.
        var texts = new Dictionary<string, string> { ["Sheets/Items"] = "ID,Name,Type,Weight\n1,Red,Common,1\n" };

        var exception = Assert.Throws<SheetException>(() => manager.LoadAll(path => texts.GetValueOrDefault(path)));

        Assert.Equal("Sheets/Other.csv: sheet not found", Assert.Single(exception.Errors).ToString());
        // One table's failure doesn't undo another's load: the exception comes after the good
        // sheet has been taken in.
        Assert.Single(items.Rows);
        Assert.Same(items, manager.GetTable<ItemTable>());
        // A second table of a type and path already registered is refused, even though it is a
        // different object.
        Assert.Throws<ArgumentException>(() => manager.Register(new ItemTable()));
    }

    /// <summary>
    /// Gives the manager a second table type, whose sheet the test withholds.
    /// </summary>
    private sealed class OtherTable() : SheetTable<int>("Sheets/Other", "N")
    {
        private readonly List<int> m_rows = [];

        public override void AddData(int data) => m_rows.Add(data);

        public override int GetDataCount() => m_rows.Count;

        public override int GetData(int index) => m_rows[index];

        protected override int ReadRow(SheetRow row) => row.GetInt("N");

        protected override void ClearData() => m_rows.Clear();
    }
}
