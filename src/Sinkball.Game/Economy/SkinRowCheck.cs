using Sinkball.Engine.Assets;
using Sinkball.Game.Economy.Sheets;

namespace Sinkball.Game.Economy;

/// <summary>
/// What makes a skin sheet row unusable: a type that is not one of the three pages, a name that
/// an earlier row has, or a name that could not stand in a resource path (it names the skin's
/// model and picture, so a slash or ".." would lead out of the assets).
/// </summary>
public static class SkinRowCheck
{
    /// <summary>Why the row cannot be taken, or null when it can; <paramref name="earlierNames"/> are the names of the rows before it.</summary>
    public static string? Problem(Skin row, ICollection<string> earlierNames)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(earlierNames);
        if (row.Type is < (int)SkinType.Common or > (int)SkinType.Legendary)
        {
            return $"type {row.Type} of skin '{row.Name}' is not 0 (common), 1 (rare) or 2 (legendary)";
        }

        var name = row.Name;
        if (name.Length == 0)
        {
            return "the skin has no name";
        }

        if (name.Contains('/', StringComparison.Ordinal) || name.Contains('\\', StringComparison.Ordinal))
        {
            return $"the name '{name}' has a slash: a skin's name is one word of a resource path";
        }

        try
        {
            Resources.ValidatePath(SkinPaths.MODEL_PREFIX + name);
        }
        catch (ResourcePathException e)
        {
            return $"the name '{name}' cannot name the skin's model and picture: {e.Message}";
        }

        if (earlierNames.Contains(name))
        {
            return $"the name '{name}' is taken by an earlier row";
        }

        return null;
    }
}
