using System.Globalization;
using System.Text.Json;
using Sinkball.Engine.Assets;
using Sinkball.Engine.Audio;
using Sinkball.Engine.Logging;
using Sinkball.Game.Board.LevelFiles;

namespace Sinkball.Game.Audio;

/// <summary>
/// The sound list: every sound of the game with its own volume, in a fixed order (click, ball
/// into hole, win). It is a small JSON data asset; see assets/Audio/AudioClipGroup.json.
/// </summary>
public sealed class AudioClipGroup
{
    public const string RESOURCE_PATH = "AudioClipGroup";

    // The list lives beside the sounds it lists, so its resource path names a file in Audio/.
    public const string FILE_PATH = "Audio/AudioClipGroup";
    public const string FILE_EXTENSION = ".json";

    public List<AudioClipReference> audioClips = new();

    /// <summary>The entry at an index; the first one for an index outside the list; a fresh soundless entry when the list is empty.</summary>
    public AudioClipReference GetClipAtIndex(int i)
    {
        if (audioClips.Count == 0)
        {
            return new AudioClipReference();
        }

        return i < 0 || i >= audioClips.Count ? audioClips[0] : audioClips[i];
    }

    /// <summary>The first entry with this name (exact match); a fresh soundless entry when none has it.</summary>
    public AudioClipReference GetClipFromName(string s)
    {
        foreach (var clip in audioClips)
        {
            if (string.Equals(clip.name, s, StringComparison.Ordinal))
            {
                return clip;
            }
        }

        return new AudioClipReference();
    }

    /// <summary>
    /// Loads the list from its resource path <see cref="RESOURCE_PATH"/>; null when there is none.
    /// Each problem is logged as a warning with the file and line; a bad entry keeps its place
    /// without a sound, so every other sound plays and keeps its index.
    /// </summary>
    public static AudioClipGroup? Load(Resources resources, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(log);
        string fileName = "assets/" + FILE_PATH + FILE_EXTENSION;
        string? json;
        try
        {
            json = resources.LoadText(FILE_PATH, FILE_EXTENSION);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ResourcePathException)
        {
            log.Warning($"{fileName}: cannot be read ({e.Message}): the game runs silent");
            return null;
        }

        if (json == null)
        {
            log.Warning($"sound list '{RESOURCE_PATH}' not found ({fileName}): the game runs silent");
            return null;
        }

        var problems = new List<string>();

        // A sound whose file is not there is the list's fault, reported at its line; the clip loader is not asked.
        var group = Parse(json, fileName, path => resources.FindFile(path, AudioClip.FileExtension) == null ? null : AudioClip.Load(resources, path, log), problems);
        foreach (var problem in problems)
        {
            log.Warning(problem);
        }

        return group;
    }

    /// <summary>
    /// Reads a list; <paramref name="loadClip"/> turns a sound's resource path into the sound (null
    /// when there is no such file). Every problem goes into <paramref name="problems"/> as
    /// "file:line: what"; a bad entry stays in its place without a sound.
    /// </summary>
    public static AudioClipGroup Parse(string json, string fileName, Func<string, AudioClip?> loadClip, ICollection<string> problems)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(loadClip);
        ArgumentNullException.ThrowIfNull(problems);
        var group = new AudioClipGroup();
        LevelJsonNode root;
        try
        {
            root = LevelJsonReader.Read(json);
        }
        catch (JsonException e)
        {
            problems.Add($"{fileName}:{(e.LineNumber ?? 0) + 1}: not valid JSON ({JsonMessage(e)}): the game runs silent");
            return group;
        }

        if (root.Kind != JsonValueKind.Object)
        {
            problems.Add($"{fileName}:{root.Line}: the list must be an object with \"audioClips\": the game runs silent");
            return group;
        }

        bool found = false;
        foreach (var property in root.Properties)
        {
            if (property.Name != "audioClips")
            {
                problems.Add($"{fileName}:{property.Line}: unknown field \"{property.Name}\" (left out)");
                continue;
            }

            found = true;
            if (property.Value.Kind != JsonValueKind.Array)
            {
                problems.Add($"{fileName}:{property.Line}: \"audioClips\" must be a list: the game runs silent");
                continue;
            }

            int index = 0;
            foreach (var entry in property.Value.Items)
            {
                group.audioClips.Add(ReadEntry(entry, index++, fileName, loadClip, problems));
            }
        }

        if (!found)
        {
            problems.Add($"{fileName}:{root.Line}: \"audioClips\" is missing: the game runs silent");
        }

        return group;
    }

    private static AudioClipReference ReadEntry(LevelJsonNode entry, int index, string fileName, Func<string, AudioClip?> loadClip, ICollection<string> problems)
    {
        var clip = new AudioClipReference();
        string where = "entry " + index.ToString(CultureInfo.InvariantCulture);
        if (entry.Kind != JsonValueKind.Object)
        {
            problems.Add($"{fileName}:{entry.Line}: {where} must be an object; it stays silent");
            return clip;
        }

        string? path = null;
        int pathLine = entry.Line;
        string? problem = null;
        int problemLine = entry.Line;
        foreach (var field in entry.Properties)
        {
            var value = field.Value;
            string? wrong = null;
            switch (field.Name)
            {
                case "name" when value.Kind == JsonValueKind.String:
                    clip.name = value.Text;
                    break;
                case "id" when value.Integer is int id:
                    clip.id = id;
                    break;
                case "isMain" when value.Kind is JsonValueKind.True or JsonValueKind.False:
                    clip.isMain = value.Kind == JsonValueKind.True;
                    break;
                case "volume" when Volume(value) is float volume:
                    clip.volume = volume;
                    break;
                case "audioClip" when value.Kind == JsonValueKind.Null:
                    break;
                case "audioClip" when value.Kind == JsonValueKind.String:
                    (path, pathLine) = (value.Text, field.Line);
                    break;
                case "name" or "audioClip":
                    wrong = $"\"{field.Name}\" must be a string, not {value.Describe()}";
                    break;
                case "id":
                    wrong = $"\"id\" must be a whole number, not {value.Describe()}";
                    break;
                case "isMain":
                    wrong = $"\"isMain\" must be true or false, not {value.Describe()}";
                    break;
                case "volume":
                    wrong = $"\"volume\" must be a number from 0 to 1, not {value.Describe()}";
                    break;
                default:
                    wrong = $"unknown field \"{field.Name}\"";
                    break;
            }

            if (wrong != null && problem == null)
            {
                problem = wrong;
                problemLine = field.Line;
            }
        }

        if (problem != null)
        {
            problems.Add($"{fileName}:{problemLine}: {where} ({clip.name}): {problem}; it stays silent");

            // Its place is kept, so the sounds after it keep their index.
            return new AudioClipReference { name = clip.name, id = clip.id };
        }

        // A well-formed entry whose sound is not there stays as written, without its sound.
        if (path != null && LoadInto(clip, path, loadClip) is { } missing)
        {
            problems.Add($"{fileName}:{pathLine}: {where} ({clip.name}): {missing}; it stays silent");
        }

        return clip;
    }

    private static string? LoadInto(AudioClipReference clip, string path, Func<string, AudioClip?> loadClip)
    {
        try
        {
            Resources.ValidatePath(path);
            clip.audioClip = loadClip(path);
            return clip.audioClip == null ? $"no sound file for \"{path}\"" : null;
        }
        catch (ResourcePathException e)
        {
            return "\"audioClip\": " + e.Message;
        }
    }

    private static float? Volume(LevelJsonNode value) =>
        value.Kind == JsonValueKind.Number
        && float.TryParse(value.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float volume)
        && volume is >= 0f and <= 1f
            ? volume
            : null;

    /// <summary>The reader's message without its own position suffix, which the line already gives.</summary>
    private static string JsonMessage(JsonException e)
    {
        string message = e.Message;
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return at > 0 ? message[..at].TrimEnd() : message;
    }
}
