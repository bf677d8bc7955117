namespace Sinkball.Engine.Sheets;

/// <summary>A table that a <see cref="SheetDataManager"/> fills from the CSV text of one sheet.</summary>
public interface ISheetTable
{
    /// <summary>Where the sheet's text is found, such as "Sheets/LevelDesign".</summary>
    string ResourcePath { get; }

    /// <summary>Replaces the rows with those of <paramref name="csvText"/>; errors name <paramref name="fileName"/>.</summary>
    void LoadFrom(string csvText, string fileName);
}
