using System.Globalization;
using System.Text.Json;
using Sinkball.Engine.Assets;
using Sinkball.Engine.Audio;
using Sinkball.Engine.Logging;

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
    /// A list that cannot be read throws, naming the file and every problem in it.
    /// </summary>
    public static AudioClipGroup? Load(Resources resources, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(log);
        string? json = resources.LoadText(FILE_PATH, FILE_EXTENSION);
        if (json == null)
        {
            log.Warning($"sound list '{RESOURCE_PATH}' not found ({FILE_PATH}{FILE_EXTENSION}): the game runs silent");
            return null;
        }

        return Parse(json, FILE_PATH + FILE_EXTENSION, clipPath => AudioClip.Load(resources, clipPath, log));
    }

    /// <summary>Reads a list; <paramref name="loadClip"/> turns a sound's resource path into the sound (null when missing).</summary>
    public static AudioClipGroup Parse(string json, string fileName, Func<string, AudioClip?> loadClip)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(loadClip);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{fileName}:{(e.LineNumber ?? 0) + 1}: not valid JSON: {e.Message}", e);
        }

        using (document)
        {
            var errors = new List<string>();
            var group = Read(document.RootElement, loadClip, errors);
            if (errors.Count > 0)
            {
                throw new InvalidDataException(fileName + ": " + string.Join("; ", errors));
            }

            return group;
        }
    }

    private static AudioClipGroup Read(JsonElement root, Func<string, AudioClip?> loadClip, List<string> errors)
    {
        var group = new AudioClipGroup();
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add("the list must be an object with \"audioClips\"");
            return group;
        }

        bool found = false;
        foreach (var property in root.EnumerateObject())
        {
            if (property.NameEquals("audioClips") && property.Value.ValueKind == JsonValueKind.Array)
            {
                found = true;
                int index = 0;
                foreach (var entry in property.Value.EnumerateArray())
                {
                    group.audioClips.Add(ReadEntry(entry, index++, loadClip, errors));
                }
            }
            else if (property.NameEquals("audioClips"))
            {
                found = true;
                errors.Add("\"audioClips\" must be a list");
            }
            else
            {
                errors.Add($"unknown field \"{property.Name}\"");
            }
        }

        if (!found)
        {
            errors.Add("\"audioClips\" is missing");
        }

        return group;
    }

    private static AudioClipReference ReadEntry(JsonElement entry, int index, Func<string, AudioClip?> loadClip, List<string> errors)
    {
        var clip = new AudioClipReference();
        string where = "entry " + index.ToString(CultureInfo.InvariantCulture);
        if (entry.ValueKind != JsonValueKind.Object)
        {
            errors.Add(where + " must be an object");
            return clip;
        }

        foreach (var field in entry.EnumerateObject())
        {
            var value = field.Value;
            switch (field.Name)
            {
                case "name" when value.ValueKind == JsonValueKind.String:
                    clip.name = value.GetString()!;
                    break;
                case "id" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int id):
                    clip.id = id;
                    break;
                case "isMain" when value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                    clip.isMain = value.GetBoolean();
                    break;
                case "volume" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float volume) && volume is >= 0f and <= 1f:
                    clip.volume = volume;
                    break;
                case "audioClip" when value.ValueKind == JsonValueKind.Null:
                    break;
                case "audioClip" when value.ValueKind == JsonValueKind.String:
                    string path = value.GetString()!;
                    if (IsResourcePath(path, out string? problem))
                    {
                        clip.audioClip = loadClip(path);
                    }
                    else
                    {
                        errors.Add($"{where}: \"audioClip\": {problem}");
                    }

                    break;
                case "name" or "audioClip":
                    errors.Add($"{where}: \"{field.Name}\" must be a string");
                    break;
                case "id":
                    errors.Add($"{where}: \"id\" must be a whole number");
                    break;
                case "isMain":
                    errors.Add($"{where}: \"isMain\" must be true or false");
                    break;
                case "volume":
                    errors.Add($"{where}: \"volume\" must be a number from 0 to 1");
                    break;
                default:
                    errors.Add($"{where}: unknown field \"{field.Name}\"");
                    break;
            }
        }

        return clip;
    }

    private static bool IsResourcePath(string path, out string? problem)
    {
        try
        {
            Resources.ValidatePath(path);
            problem = null;
            return true;
        }
        catch (ResourcePathException e)
        {
            problem = e.Message;
            return false;
        }
    }
}
