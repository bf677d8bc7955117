namespace Sinkball.Game.Economy;

/// <summary>One skin of the catalogue, made once per sheet row and never changed; compared by identity.</summary>
public sealed class SkinBean
{
    public readonly int id;
    public readonly string name;
    public readonly SkinType type;

    public SkinBean(int id, string name, SkinType skinType)
    {
        this.id = id;
        this.name = name;
        type = skinType;
    }

    public override string ToString() => name;
}
