using System.Globalization;
using System.Text.Json;
using Sinkball.Engine.Assets;
using Sinkball.Engine.Logging;
using Sinkball.Game.Board.LevelFiles;

namespace Sinkball.Game.Services;

/// <summary>
/// Reading the small JSON settings files of the services: one object of named values, read with
/// the line-keeping reader of the level files so every complaint names its line. Comments and a
/// trailing comma are allowed, as in the level files; an unknown or repeated name is refused,
/// since it is almost always a typing mistake that would leave a setting at its default.
/// </summary>
internal static class SettingsJson
{
    /// <summary>
    /// Reads a settings file of the assets by resource path. Null when it cannot be used: then
    /// one error line names the file (and the line) and ends with what that means for the game;
    /// a missing file is said too, unless <paramref name="quietWhenMissing"/>.
    /// </summary>
    public static T? Load<T>(Resources resources, EngineLog log, string resourcePath, Func<string, string, T> parse, string consequence, bool quietWhenMissing = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(log);
        string? file = resources.FindFile(resourcePath, ".json");
        if (file == null)
        {
            if (!quietWhenMissing && resources.AssetsRoot != null)
            {
                log.Error($"{Path.Combine(resources.AssetsRoot, resourcePath + ".json")}: missing; {consequence}");
            }

            return null;
        }

        try
        {
            return parse(File.ReadAllText(file), file);
        }
        catch (SettingsFileException e)
        {
            log.Error($"{e.Message}; {consequence}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{file}: cannot be read ({e.Message}); {consequence}");
        }

        return null;
    }

    /// <summary>The top-level object of a file, with every name checked against the known ones.</summary>
    public static IReadOnlyList<LevelJsonProperty> ReadObject(string json, string fileName, params string[] knownNames)
    {
        LevelJsonNode root;
        try
        {
            root = LevelJsonReader.Read(json);
        }
        catch (JsonException e)
        {
            throw new SettingsFileException(fileName, (int)(e.LineNumber ?? 0) + 1, "not valid JSON: " + FirstSentence(e.Message));
        }

        if (root.Kind != JsonValueKind.Object)
        {
            throw new SettingsFileException(fileName, root.Line, $"the settings must be an object {{ ... }}, not {root.Describe()}");
        }

        CheckNames(root.Properties, fileName, knownNames);
        return root.Properties;
    }

    /// <summary>The members of a nested object, checked the same way.</summary>
    public static IReadOnlyList<LevelJsonProperty> Object(LevelJsonProperty property, string fileName, params string[] knownNames)
    {
        if (property.Value.Kind != JsonValueKind.Object)
        {
            throw new SettingsFileException(fileName, property.Line, $"\"{property.Name}\" must be an object {{ ... }}, not {property.Value.Describe()}");
        }

        CheckNames(property.Value.Properties, fileName, knownNames);
        return property.Value.Properties;
    }

    public static string Text(LevelJsonProperty property, string fileName) =>
        property.Value.Kind == JsonValueKind.String
            ? property.Value.Text
            : throw new SettingsFileException(fileName, property.Line, $"\"{property.Name}\" must be a text in quotes, not {property.Value.Describe()}");

    public static double Number(LevelJsonProperty property, string fileName, double min, double max)
    {
        if (property.Value.Kind != JsonValueKind.Number
            || !double.TryParse(property.Value.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)
            || !double.IsFinite(value))
        {
            throw new SettingsFileException(fileName, property.Line, $"\"{property.Name}\" must be a number, not {property.Value.Describe()}");
        }

        if (value < min || value > max)
        {
            throw new SettingsFileException(fileName, property.Line, $"\"{property.Name}\" is {property.Value.Text}; it must be from {Show(min)} to {Show(max)}");
        }

        return value;
    }

    public static int Integer(LevelJsonProperty property, string fileName, int min, int max)
    {
        if (property.Value.Integer is not int value)
        {
            throw new SettingsFileException(fileName, property.Line, $"\"{property.Name}\" must be a whole number, not {property.Value.Describe()}");
        }

        if (value < min || value > max)
        {
            throw new SettingsFileException(fileName, property.Line, $"\"{property.Name}\" is {value}; it must be from {min} to {max}");
        }

        return value;
    }

    private static void CheckNames(List<LevelJsonProperty> properties, string fileName, string[] knownNames)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in properties)
        {
            if (knownNames.Length > 0 && Array.IndexOf(knownNames, property.Name) < 0)
            {
                throw new SettingsFileException(fileName, property.Line, $"unknown setting \"{property.Name}\"; the settings are {string.Join(", ", knownNames)}");
            }

            if (!seen.Add(property.Name))
            {
                throw new SettingsFileException(fileName, property.Line, $"\"{property.Name}\" is given twice");
            }
        }
    }

    private static string Show(double value) => value.ToString(CultureInfo.InvariantCulture);

    // System.Text.Json appends its own position ("LineNumber: 2 | BytePositionInLine: 4."); the line is already in front.
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut].TrimEnd() : message;
    }
}
