/*
 * Turns the JSON text of one level into a LevelFile, or collects its errors. Read gets a node tree
 * with line numbers; ReadGrid fills the grid and the shooter letters from it, and ReadShooters
 * returns the entries. CheckBoard then compares the two and gives each entry its expanded path,
 * and Build converts the result to board coordinates. Checking goes on after a fault where it
 * still makes sense, so that one run reports many problems. The fields are filled during Read and
 * not reset, so a reader serves one file.
 */
using System.Text.Json;

namespace Sinkball.Game.Board.LevelFiles;

/// <summary>
/// The work of <see cref="LevelFileParser"/> for one file. Positions in messages are written
/// as in the file: [column, row], column 0 at the left, row 0 the first line of "cells".
/// </summary>
internal sealed class LevelFileReader
{
    private const string CELLS = "cells";
    private const string SHOOTERS = "shooters";
    private const string BALLS = "balls";
    private const string PATH = "path";

    private readonly string m_fileName;
    /// <summary>
    /// One error here is enough for Read to return null, so a method that gives up must add one
    /// first.
    /// </summary>
    private readonly List<LevelFileError> m_errors = [];

    // The grid as written: m_grid[row][column], row 0 the far row.
    private LevelCellKind[][] m_grid = [];
    /// <summary>
    /// The file line of each grid row, kept for errors that are found only after the rows have been
    /// read.
    /// </summary>
    private int[] m_rowLines = [];
    private int m_width;
    private int m_height;
    /// <summary>
    /// Set only when each row was readable, all have m_width cells, and the far row and right
    /// column hold a piece. CheckBoard and Build index the grid by m_width and rely on this.
    /// </summary>
    private bool m_gridValid;

    // Where each letter of the grid stands, and the line of its row.
    private readonly Dictionary<char, (int Column, int Row, int Line)> m_letters = [];

    public LevelFileReader(string fileName) => m_fileName = fileName;

    public IReadOnlyList<LevelFileError> Errors => m_errors;

    /// <summary>The level, or null when the file has errors.</summary>
    public LevelFile? Read(string json)
    {
        LevelJsonNode root;
        try
        {
            // A leading byte order mark is not part of JSON, so it is dropped before parsing.
            root = LevelJsonReader.Read(json.StartsWith('\uFEFF') ? json[1..] : json);
        }
        catch (JsonException e)
        {
            Error((int)(e.LineNumber ?? 0) + 1, "broken JSON: " + JsonMessage(e));
            return null;
        }

        if (root.Kind != JsonValueKind.Object)
        {
            Error(root.Line, $"a level file holds one object with \"{CELLS}\" and \"{SHOOTERS}\", found {root.Describe()}");
            return null;
        }

        LevelJsonProperty? cells = null;
        LevelJsonProperty? shooters = null;
        foreach (LevelJsonProperty property in root.Properties)
        {
            switch (property.Name)
            {
                case CELLS:
                    Once(ref cells, property);
                    break;
                case SHOOTERS:
                    Once(ref shooters, property);
                    break;
                default:
                    Error(property.Line, $"unknown key \"{property.Name}\" (a level has \"{CELLS}\" and \"{SHOOTERS}\")");
                    break;
            }
        }

        if (cells is null)
        {
            Error(root.Line, $"no \"{CELLS}\": the board is missing");
        }
        else
        {
            ReadGrid(cells.Value);
        }

        List<LevelShooterEntry> entries = [];
        if (shooters is null)
        {
            Error(root.Line, $"no \"{SHOOTERS}\": a level needs at least one shooter");
        }
        else
        {
            entries = ReadShooters(shooters.Value);
        }

        // Without a sound grid or a shooter list, the cross checks would only report consequences
        // of errors already listed. A valid grid also means that cells is not null.
        if (m_gridValid && shooters is not null)
        {
            CheckBoard(cells!, entries);
        }

        // Build unwraps each entry's path and ball count without checking them. That holds because
        // each null among them comes with an error, which ends the reading here.
        if (m_errors.Count > 0)
        {
            return null;
        }

        return Build(entries);
    }

    /// <summary>
    /// Keeps the first of two properties with the same name and reports the later one at its own
    /// line.
    /// </summary>
    private void Once(ref LevelJsonProperty? slot, LevelJsonProperty property)
    {
        if (slot is null)
        {
            slot = property;
        }
        else
        {
            Error(property.Line, $"\"{property.Name}\" is given twice (first at line {slot.Line})");
        }
    }

    /// <summary>
    /// Reads each row even after a bad one, so that all the faulty rows are reported together. The
    /// checks for empty edges wait until the rows are known to be equally long.
    /// </summary>
    private void ReadGrid(LevelJsonNode node)
    {
        if (node.Kind != JsonValueKind.Array || node.Items.Count == 0)
        {
            Error(node.Line, $"\"{CELLS}\" must be a list of rows, such as [\"A O O .\", \". # O .\"], found {node.Describe()}");
            return;
        }

        m_height = node.Items.Count;
        m_grid = new LevelCellKind[m_height][];
        m_rowLines = new int[m_height];
        // -1 means that no row has been readable yet. The first readable one sets the width, so
        // with a broken row 0 the others are measured against row 1.
        m_width = -1;
        int widthRow = -1;
        bool valid = true;
        for (int row = 0; row < m_height; row++)
        {
            LevelJsonNode item = node.Items[row];
            m_rowLines[row] = item.Line;
            LevelCellKind[]? cells = item.Kind == JsonValueKind.String ? ReadRow(item, row) : null;
            if (item.Kind != JsonValueKind.String)
            {
                Error(item.Line, $"row {row} must be a string of cells, found {item.Describe()}");
            }

            if (cells is null)
            {
                valid = false;
                m_grid[row] = [];
                continue;
            }

            m_grid[row] = cells;
            if (m_width < 0)
            {
                m_width = cells.Length;
                widthRow = row;
            }
            else if (cells.Length != m_width)
            {
                Error(item.Line, $"row {row} has {cells.Length} cells, but row {widthRow} has {m_width}: all rows must be as long");
                valid = false;
            }
        }

        // Past this point each row has m_width cells, which ColumnIsEmpty needs to index them.
        if (!valid)
        {
            return;
        }

        // The board takes its size from its pieces (the largest column and row that hold one),
        // so an empty far row or right column would silently vanish from the game.
        if (RowIsEmpty(0))
        {
            Error(m_rowLines[0], "row 0, the far row, has only empty cells: the board would lose it (put a piece in it or remove it)");
            valid = false;
        }

        // Only the far row and the right column are tested, as they hold the largest z and x. An
        // empty near row or left column does not change the size.
        if (ColumnIsEmpty(m_width - 1))
        {
            Error(m_rowLines[0], $"column {m_width - 1}, the right column, has only empty cells: the board would lose it (put a piece in it or remove it)");
            valid = false;
        }

        m_gridValid = valid;
    }

    private bool RowIsEmpty(int row)
    {
        foreach (LevelCellKind kind in m_grid[row])
        {
            if (kind != LevelCellKind.Empty)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Expects rows of equal length; a shorter one would make the index run past its end.
    /// </summary>
    private bool ColumnIsEmpty(int column)
    {
        foreach (LevelCellKind[] cells in m_grid)
        {
            if (cells[column] != LevelCellKind.Empty)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The cells of one row, or null when the row is not laid out as single characters between single spaces.</summary>
    private LevelCellKind[]? ReadRow(LevelJsonNode item, int row)
    {
        string text = item.Text;
        if (text.Length == 0)
        {
            Error(item.Line, $"row {row} is empty");
            return null;
        }

        // Cells stand at even positions and spaces at odd ones, so a well-formed row has an odd
        // length.
        for (int i = 0; i < text.Length; i++)
        {
            bool spaceExpected = i % 2 == 1;
            // The second condition catches a trailing space: in "A " the space at index 1 is where
            // one is expected, but no cell follows it.
            if ((text[i] == ' ') != spaceExpected || i == text.Length - 1 && spaceExpected)
            {
                Error(item.Line, $"row {row}: cells must be single characters separated by single spaces, as in \"A . O O\"");
                return null;
            }
        }

        // "A . O" has 5 characters, with cells at 0, 2 and 4: (5 + 1) / 2 = 3.
        var cells = new LevelCellKind[(text.Length + 1) / 2];
        bool known = true;
        for (int column = 0; column < cells.Length; column++)
        {
            char c = text[column * 2];
            switch (c)
            {
                // O is a capital letter as well, so its case has to stand before the range of
                // shooter letters.
                case 'O':
                    cells[column] = LevelCellKind.Hole;
                    break;
                case '#':
                    cells[column] = LevelCellKind.Flat;
                    break;
                case '.':
                    cells[column] = LevelCellKind.Empty;
                    break;
                case >= 'A' and <= 'Z':
                    cells[column] = LevelCellKind.Shooter;
                    // A repeated letter is reported, but the row still counts as readable, so the
                    // remaining board checks run. The first position stays the shooter's place.
                    if (m_letters.TryGetValue(c, out var first))
                    {
                        Error(item.Line, $"shooter '{c}' stands on two cells: [{first.Column}, {first.Row}] and [{column}, {row}]");
                    }
                    else
                    {
                        m_letters.Add(c, (column, row, item.Line));
                    }

                    break;
                default:
                    Error(item.Line, $"unknown cell '{c}' at column {column} (O hole, # plain cell, . empty, a capital letter a shooter)");
                    // The loop goes on, so that each unknown character of the row gets its own
                    // error; the row is then dropped as a whole.
                    known = false;
                    break;
            }
        }

        return known ? cells : null;
    }

    /// <summary>
    /// Returns the entries in file order, including those with a faulty ball count or path. Entries
    /// with a bad or repeated name are reported and left out.
    /// </summary>
    private List<LevelShooterEntry> ReadShooters(LevelJsonNode node)
    {
        var entries = new List<LevelShooterEntry>();
        if (node.Kind != JsonValueKind.Object)
        {
            Error(node.Line, $"\"{SHOOTERS}\" must be an object with an entry for each shooter letter, found {node.Describe()}");
            return entries;
        }

        var seen = new Dictionary<char, int>();
        foreach (LevelJsonProperty property in node.Properties)
        {
            string name = property.Name;
            // The length is tested first, so an empty name is never indexed. O is refused because
            // it marks a hole in the grid.
            if (name.Length != 1 || name[0] is < 'A' or > 'Z' || name[0] == 'O')
            {
                Error(property.Line, $"shooter \"{name}\" must be named by one capital letter other than O");
                continue;
            }

            char id = name[0];
            if (seen.TryGetValue(id, out int firstLine))
            {
                Error(property.Line, $"shooter '{id}' has two entries (first at line {firstLine})");
                continue;
            }

            seen.Add(id, property.Line);
            entries.Add(ReadShooter(id, property));
        }

        return entries;
    }

    /// <summary>
    /// Gives an entry even when its content is wrong, with null for what could not be read.
    /// CheckBoard then still sees the letter as listed and does not also report it as missing.
    /// </summary>
    private LevelShooterEntry ReadShooter(char id, LevelJsonProperty property)
    {
        LevelJsonNode node = property.Value;
        if (node.Kind != JsonValueKind.Object)
        {
            Error(property.Line, $"shooter '{id}' must be an object with \"{BALLS}\" and \"{PATH}\", found {node.Describe()}");
            return new LevelShooterEntry(id, property.Line, null, null);
        }

        int? balls = null;
        List<(int Column, int Row, int Line)>? waypoints = null;
        // Separate flags are needed because a faulty value also reads as null: a key that is
        // present but wrong must not be reported as absent too.
        bool hasBalls = false;
        bool hasPath = false;
        foreach (LevelJsonProperty member in node.Properties)
        {
            switch (member.Name)
            {
                // When the key comes a second time the guard fails, and the member falls to the
                // shared case below that reports the repeat.
                case BALLS when !hasBalls:
                    hasBalls = true;
                    balls = ReadBalls(id, member.Value);
                    break;
                case PATH when !hasPath:
                    hasPath = true;
                    waypoints = ReadWaypoints(id, member.Value);
                    break;
                case BALLS or PATH:
                    Error(member.Line, $"shooter '{id}' gives \"{member.Name}\" twice");
                    break;
                default:
                    Error(member.Line, $"unknown key \"{member.Name}\" in shooter '{id}' (a shooter has \"{BALLS}\" and \"{PATH}\")");
                    break;
            }
        }

        if (!hasBalls)
        {
            Error(property.Line, $"shooter '{id}' has no \"{BALLS}\"");
        }

        if (!hasPath)
        {
            Error(property.Line, $"shooter '{id}' has no \"{PATH}\"");
        }

        return new LevelShooterEntry(id, property.Line, balls, waypoints);
    }

    /// <summary>
    /// Null means that an error has been added; otherwise the count is at least 1.
    /// </summary>
    private int? ReadBalls(char id, LevelJsonNode node)
    {
        if (node.Kind != JsonValueKind.Number || node.Integer is null)
        {
            Error(node.Line, $"\"{BALLS}\" of shooter '{id}' must be a whole number, found {node.Describe()}");
            return null;
        }

        if (node.Integer < 1)
        {
            Error(node.Line, $"shooter '{id}' has {node.Integer} balls: a shooter needs at least 1");
            return null;
        }

        return node.Integer;
    }

    private List<(int Column, int Row, int Line)>? ReadWaypoints(char id, LevelJsonNode node)
    {
        if (node.Kind != JsonValueKind.Array)
        {
            Error(node.Line, $"\"{PATH}\" of shooter '{id}' must be a list of waypoints [column, row], found {node.Describe()}");
            return null;
        }

        if (node.Items.Count == 0)
        {
            Error(node.Line, $"shooter '{id}' has an empty path: it needs at least the waypoint off the board where it ends");
            return null;
        }

        var waypoints = new List<(int Column, int Row, int Line)>();
        // One bad waypoint voids the whole list, since joining its neighbours would make legs the
        // file never gave. The loop still goes on, to report each bad one.
        bool valid = true;
        foreach (LevelJsonNode item in node.Items)
        {
            // The count is tested before the items are indexed, and column and row are set only
            // when both items are whole numbers.
            if (item.Kind != JsonValueKind.Array || item.Items.Count != 2
                || item.Items[0].Integer is not int column || item.Items[1].Integer is not int row)
            {
                Error(item.Line, $"a waypoint of shooter '{id}' must be [column, row] in whole numbers, found {Describe(item)}");
                valid = false;
                continue;
            }

            waypoints.Add((column, row, item.Line));
        }

        return valid ? waypoints : null;
    }

    /// <summary>Checks that need the grid and the shooters together, and expands the paths.</summary>
    private void CheckBoard(LevelJsonProperty cells, List<LevelShooterEntry> entries)
    {
        var listed = new HashSet<char>();
        foreach (LevelShooterEntry entry in entries)
        {
            listed.Add(entry.Id);
            if (!m_letters.ContainsKey(entry.Id))
            {
                Error(entry.Line, $"shooter '{entry.Id}' does not stand on the board: there is no '{entry.Id}' in \"{CELLS}\"");
            }
        }

        // Equal counts prove nothing: with A and C listed but A and B on the grid, both are 2 and
        // B still lacks an entry. The superset test finds that.
        if (listed.Count < m_letters.Count || !listed.IsSupersetOf(m_letters.Keys))
        {
            // A fault of the file: told in the order of the grid, as one reads it to mend it.
            foreach (var (id, at) in m_letters.OrderBy(pair => pair.Value.Line).ThenBy(pair => pair.Value.Column))
            {
                if (!listed.Contains(id))
                {
                    Error(at.Line, $"shooter '{id}' at column {at.Column} has no entry in \"{SHOOTERS}\"");
                }
            }
        }

        // If only one side has shooters, the checks above have already reported each of them.
        if (m_letters.Count == 0 && entries.Count == 0)
        {
            Error(cells.Line, "the level has no shooter");
        }

        bool allPaths = true;
        foreach (LevelShooterEntry entry in entries)
        {
            // A letter that is not on the grid has no starting cell, so its path cannot be
            // expanded.
            if (entry.Waypoints is not null && m_letters.TryGetValue(entry.Id, out var at))
            {
                entry.Path = ExpandPath(entry, at.Column, at.Row);
            }

            allPaths &= entry.Path is not null;
        }

        // The totals are compared only if each entry has a count and there are as many entries as
        // letters. A missing number would otherwise bring a second, misleading error about the
        // sum.
        bool allBalls = entries.Count == m_letters.Count;
        long balls = 0;
        foreach (LevelShooterEntry entry in entries)
        {
            allBalls &= entry.Balls is not null;

            // Counted wide: a file may give any count up to the integer limit, and several of them.
            balls += entry.Balls ?? 0;
        }

        if (allBalls)
        {
            int holes = 0;
            foreach (LevelCellKind[] row in m_grid)
            {
                foreach (LevelCellKind kind in row)
                {
                    holes += kind == LevelCellKind.Hole ? 1 : 0;
                }
            }

            // Three holes pass with shooters of 2 and 1 balls, and fail with 2 and 2.
            if (holes != balls)
            {
                Error(cells.Line, $"the board has {holes} holes but the shooters hold {balls} balls: a level needs exactly one hole for every ball");
            }
        }

        // With one path missing, holes that only it crosses would be wrongly reported as
        // unreachable.
        if (allPaths && entries.Count > 0)
        {
            CheckEveryHoleReachable(entries);
        }
    }

    /// <summary>The control points of a path in file positions, one per cell, or null when the path is wrong.</summary>
    private List<(int Column, int Row)>? ExpandPath(LevelShooterEntry entry, int column, int row)
    {
        char id = entry.Id;
        // The list starts with the shooter's own cell. On a board 3 wide, a shooter at [0, 1] with
        // the single waypoint [3, 1] gives [0, 1], [1, 1], [2, 1], [3, 1], the last one just off
        // the board. A path may cross itself, and the shared cell is then listed twice.
        var points = new List<(int Column, int Row)> { (column, row) };
        (int Column, int Row) current = (column, row);
        (int Column, int Row) lastDirection = (0, 0);
        List<(int Column, int Row, int Line)> waypoints = entry.Waypoints!;
        bool valid = true;
        for (int k = 0; k < waypoints.Count; k++)
        {
            var (toColumn, toRow, line) = waypoints[k];
            bool last = k == waypoints.Count - 1;
            if (toColumn == current.Column && toRow == current.Row)
            {
                Error(line, $"path of '{id}': waypoint [{toColumn}, {toRow}] is where the path already is (a leg of length zero)");
                valid = false;
                // The position and direction are unchanged, so the later legs can still be
                // checked; the path is nevertheless refused at the end. The other faults return at
                // once.
                continue;
            }

            if (toColumn != current.Column && toRow != current.Row)
            {
                Error(line, $"path of '{id}': the leg from [{current.Column}, {current.Row}] to [{toColumn}, {toRow}] is not along a row or a column");
                return null;
            }

            (int Column, int Row) direction = (Math.Sign(toColumn - current.Column), Math.Sign(toRow - current.Row));
            // The direction starts as (0, 0), which no real leg has, so the first leg always
            // passes. After (1, 0), a leg of (-1, 0) is its negative and is refused.
            if (direction.Column == -lastDirection.Column && direction.Row == -lastDirection.Row)
            {
                Error(line, $"path of '{id}' turns back on itself at [{current.Column}, {current.Row}]");
                return null;
            }

            // Goes cell by cell rather than jumping to the waypoint, so that a shooter or the
            // board's edge in the middle of a leg is noticed.
            while (current.Column != toColumn || current.Row != toRow)
            {
                current = (current.Column + direction.Column, current.Row + direction.Row);
                // This has to come before the grid is indexed below, as a position off the board
                // has no cell.
                if (!OnBoard(current.Column, current.Row))
                {
                    bool reachedEnd = current.Column == toColumn && current.Row == toRow;
                    // With width 3, a last waypoint [3, 1] is accepted. For [4, 1] the walk is
                    // already off the board at column 3 without having arrived, so it is an error.
                    if (last && reachedEnd)
                    {
                        // Just off the board: where the path must end.
                        points.Add(current);
                        break;
                    }

                    Error(line, last
                        ? $"path of '{id}' must end one step off the board, but [{toColumn}, {toRow}] lies further out"
                        : $"path of '{id}' leaves the board at [{current.Column}, {current.Row}] before its last waypoint");
                    return null;
                }

                if (m_grid[current.Row][current.Column] == LevelCellKind.Shooter)
                {
                    // A letter written twice is known by its first cell only; the second is still a shooter's cell.
                    char other = m_letters.FirstOrDefault(pair => pair.Value.Column == current.Column && pair.Value.Row == current.Row).Key;
                    // When no recorded letter stands here, FirstOrDefault gives the key '\0',
                    // which is what default means for a char.
                    Error(line, other == id
                        ? $"path of '{id}' runs back over its own shooter at [{current.Column}, {current.Row}]"
                        : other == default
                            ? $"path of '{id}' runs over a shooter's cell at [{current.Column}, {current.Row}]"
                            : $"path of '{id}' runs over shooter '{other}' at [{current.Column}, {current.Row}]");
                    return null;
                }

                points.Add(current);
            }

            lastDirection = direction;
        }

        // The valid test avoids a second error for a path already refused, such as one whose last
        // leg has length zero.
        if (valid && OnBoard(current.Column, current.Row))
        {
            Error(waypoints[^1].Line, $"path of '{id}' ends on the board at [{current.Column}, {current.Row}]: its last waypoint must be one step off the board, where a ball that found no hole leaves");
            return null;
        }

        return valid ? points : null;
    }

    /// <summary>
    /// Needs a path on each entry, so it may run only after all of them were expanded without a
    /// fault.
    /// </summary>
    private void CheckEveryHoleReachable(List<LevelShooterEntry> entries)
    {
        // A cell on some path, by its place in the grid; the last point of a path lies off it.
        var onPath = new bool[m_width * m_height];
        foreach (LevelShooterEntry entry in entries)
        {
            foreach (var (column, row) in entry.Path!)
            {
                // Without this test an end point could mark a wrong cell: at width 3, [3, 1] has
                // index 1 * 3 + 3 = 6, which is [0, 2].
                if (OnBoard(column, row))
                {
                    onPath[(row * m_width) + column] = true;
                }
            }
        }

        for (int row = 0; row < m_height; row++)
        {
            for (int column = 0; column < m_width; column++)
            {
                if (m_grid[row][column] == LevelCellKind.Hole && !onPath[(row * m_width) + column])
                {
                    Error(m_rowLines[row], $"the hole at column {column} is on no shooter's path, so it can never be filled");
                }
            }
        }
    }

    /// <summary>Turns file positions into board coordinates: x = column, z = height - 1 - row.</summary>
    private LevelFile Build(List<LevelShooterEntry> entries)
    {
        // Laid out by z, then x, which is how LevelFile indexes it.
        var kinds = new LevelCellKind[m_width * m_height];
        for (int row = 0; row < m_height; row++)
        {
            for (int column = 0; column < m_width; column++)
            {
                kinds[(ToZ(row) * m_width) + column] = m_grid[row][column];
            }
        }

        var shooters = new List<LevelShooter>(entries.Count);
        foreach (LevelShooterEntry entry in entries)
        {
            var at = m_letters[entry.Id];
            var points = entry.Path!;
            var path = new List<LevelPoint>(points.Count);
            foreach (var (column, row) in points)
            {
                // The end point is converted too and may lie outside the board: at height 3, row 3
                // becomes z = -1 and row -1 becomes z = 3.
                path.Add(new LevelPoint(column, ToZ(row)));
            }

            shooters.Add(new LevelShooter(entry.Id, new LevelPoint(at.Column, ToZ(at.Row)), entry.Balls!.Value, path, entry.Line));
        }

        return new LevelFile(m_fileName, m_width, m_height, kinds, shooters);
    }

    /// <summary>
    /// Row 0 is the far row and z = 0 the near one: at height 3, rows 0, 1, 2 become z 2, 1, 0.
    /// </summary>
    private int ToZ(int row) => m_height - 1 - row;

    private bool OnBoard(int column, int row) => column >= 0 && column < m_width && row >= 0 && row < m_height;

    private void Error(int line, string message) => m_errors.Add(new LevelFileError(m_fileName, line, message));

    /// <summary>
    /// Writes a list with its items, so that a wrong waypoint shows its values; lists inside it are
    /// cut to "[...]" to keep the message short.
    /// </summary>
    private static string Describe(LevelJsonNode node) =>
        node.Kind == JsonValueKind.Array
            ? "[" + string.Join(", ", node.Items.Select(item => item.Kind == JsonValueKind.Array ? "[...]" : item.Describe())) + "]"
            : node.Describe();

    /// <summary>The reader's message without its own position suffix, which the line already gives.</summary>
    private static string JsonMessage(JsonException e)
    {
        string message = e.Message;
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        // A message without the suffix, or with nothing before it, is kept whole.
        return at > 0 ? message[..at].TrimEnd() : message;
    }
}
