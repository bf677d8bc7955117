namespace Sinkball.Game.Economy.Sheets;

/// <summary>One row of the skin sheet.</summary>
public sealed class Skin
{
    public int ID { get; set; }

    /// <summary>The skin's unique name: the key of its stored flag, its model and its picture.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The skin's type as a number: 0 common, 1 rare, 2 legendary.</summary>
    public int Type { get; set; }
}
