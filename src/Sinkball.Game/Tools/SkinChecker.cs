/*
 * Reads the skin sheet under an assets folder and tests each row, first by itself and then against
 * the resources of a headless game host, gathering faults as text lines. Run calls Check, prints
 * the Skins and Problems lists and turns the outcome into an exit code. Check builds one host and
 * one in-memory log and hands both to CheckModel for each accepted row, while CheckPicture needs
 * just the host's resources. Both lists only grow, so a second check needs a new instance.
 */
using System.Globalization;
using Sinkball.Engine.Assets;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Sheets;
using Sinkball.Game.Board;
using Sinkball.Game.Economy;
using Sinkball.Game.Economy.Sheets;
using Sinkball.Game.Shop;

namespace Sinkball.Game.Tools;

/// <summary>
/// Checks the skins: every row of the skin sheet (a type of 0 to 2, a name of its own that can
/// name resources), a row for the default skin, and for every skin its ball model (built, to
/// see that it builds and shows something, with every pattern picture it names) and its shop
/// picture; and the shop's own pictures. Reports every problem, each with the file and line.
/// </summary>
public sealed class SkinChecker
{
    /// <summary>
    /// The sheet's name as messages show it; the file that is read is found from the folder given
    /// to the constructor.
    /// </summary>
    public const string SHEET_FILE = "assets/Sheets/Skin.csv";

    private static readonly string[] s_shopPictures =
    {
        SkinPage.TITLE_COMMON, SkinPage.TITLE_RARE, SkinPage.TITLE_LEGENDARY,
        SkinItem.SELECTED_BG, SkinItem.UNLOCKED_BG, SkinItem.RANDOM_BG, SkinItem.LOCKED_BG,
    };

    private readonly string m_assetsRoot;

    public SkinChecker(string assetsRoot) => m_assetsRoot = assetsRoot;

    public List<string> Problems { get; } = new();

    /// <summary>One line per skin that could be read: its number, name and type.</summary>
    public List<string> Skins { get; } = new();

    /// <summary>
    /// Means something only after Check: the list starts empty, so this is true before anything was
    /// tested.
    /// </summary>
    public bool Passed => Problems.Count == 0;

    /// <summary>Runs every check and prints what it found; returns the exit code (0 good, 1 bad).</summary>
    public int Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        Check();
        foreach (var line in Skins)
        {
            output.WriteLine(line);
        }

        foreach (var problem in Problems)
        {
            output.WriteLine(problem);
        }

        output.WriteLine(Passed
            ? $"{Skins.Count} skins checked, each has a model and a picture"
            : $"{Skins.Count} skins checked, {Problems.Count} problems");
        return Passed ? 0 : 1;
    }

    public void Check()
    {
        var table = new Skin_Generated();
        var sheet = Path.Combine(m_assetsRoot, "Sheets", "Skin.csv");
        try
        {
            table.LoadFrom(File.ReadAllText(sheet), SHEET_FILE);
        }
        catch (SheetException e)
        {
            // A sheet that does not parse gives one problem line per error, and the check ends, as
            // there are no rows to walk.
            Problems.AddRange(e.Errors.Select(x => x.ToString()));
            return;
        }
        catch (IOException e)
        {
            // A missing or locked file becomes a problem line too, so Run still prints it and
            // returns 1.
            Problems.Add($"{SHEET_FILE}: {e.Message}");
            return;
        }

        // Entries are kept in memory because CheckModel counts the errors among them.
        var log = new EngineLog(console: false, memory: true);
        using var host = new HeadlessHost(new HeadlessOptions { AssetsRoot = m_assetsRoot, InMemoryStore = true, Log = log });
        BoardPrefabs.Register(host.Scene.Resources);
        var names = new HashSet<string>(StringComparer.Ordinal);
        bool hasDefault = false;
        for (int i = 0; i < table.GetDataCount(); i++)
        {
            var row = table.GetData(i);
            var at = $"{SHEET_FILE}:{table.GetLine(i).ToString(CultureInfo.InvariantCulture)}";
            // The row is judged before its own name joins the set, so it is not compared with
            // itself. A rejected row is left out of Skins, gets no model or picture check and does
            // not count as the default skin.
            var problem = SkinRowCheck.Problem(row, names);
            if (problem != null)
            {
                Problems.Add($"{at}: {problem}");
                continue;
            }

            names.Add(row.Name);
            hasDefault |= string.Equals(row.Name, SkinConstants.DEFAULT_SKIN_NAME, StringComparison.Ordinal);
            Skins.Add(string.Create(CultureInfo.InvariantCulture, $"skin {row.ID} {row.Name} ({(SkinType)row.Type})"));
            CheckModel(host, log, row.Name, at);
            CheckPicture(host.Scene.Resources, row.Name, at);
        }

        // This also makes an empty sheet fail, and a default row that was rejected gets this line
        // besides its own.
        if (!hasDefault)
        {
            Problems.Add($"{SHEET_FILE}: no row for '{SkinConstants.DEFAULT_SKIN_NAME}', the skin every new player starts with");
        }

        foreach (var picture in s_shopPictures)
        {
            if (host.Scene.Resources.FindFile(picture, ".png") == null)
            {
                Problems.Add($"assets/{picture}.png: missing; the shop shows it");
            }
        }
    }

    private void CheckModel(HeadlessHost host, EngineLog log, string name, string at)
    {
        var path = SkinPaths.MODEL_PREFIX + name;
        var resources = host.Scene.Resources;
        if (!resources.HasTemplate(path))
        {
            Problems.Add($"{at}: skin '{name}' has no model ({path}); its balls would roll as {SkinConstants.DEFAULT_SKIN_NAME}");
            return;
        }

        // The log is shared by all skins, so the count before building tells this model's errors
        // from earlier ones: 2 before and 3 after means this model reported one.
        int errorsBefore = log.Entries.Count(e => e.Level == LogLevel.Error);
        var model = host.Scene.Instantiate(path);
        var shapes = model.GetComponentsInChildren<ShapeRenderer>(includeInactive: true);
        if (log.Entries.Count(e => e.Level == LogLevel.Error) > errorsBefore)
        {
            Problems.Add($"{at}: the model of skin '{name}' reported errors when it was built");
        }

        if (shapes.Count == 0)
        {
            Problems.Add($"{at}: the model of skin '{name}' ({path}) shows nothing");
        }

        foreach (var shape in shapes)
        {
            var texture = shape.Material.TexturePath;
            if (texture != null && resources.FindFile(texture, ".png") == null)
            {
                Problems.Add($"{at}: the model of skin '{name}' names the pattern {texture}, which is missing (assets/{texture}.png)");
            }
        }

        model.Destroy();
        host.Step();
    }

    private void CheckPicture(Resources resources, string name, string at)
    {
        var path = SkinPaths.PICTURE_PREFIX + name;
        // Either source is enough: the PNG is looked up only when no model picture is found.
        if (resources.FindModelPicture(path) == null && !resources.TryGetPictureSize(path, out _, out _))
        {
            Problems.Add($"{at}: skin '{name}' has no shop picture ({path}: neither a picture of its model nor a PNG file)");
        }
    }
}
