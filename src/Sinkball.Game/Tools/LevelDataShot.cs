namespace Sinkball.Game.Tools;

/// <summary>A shot played on the level's data alone, by the rule of <see cref="LevelRules.Fire"/>.</summary>
public sealed class LevelDataShot : ILevelShot
{
    private readonly LevelRules m_rules;

    public LevelDataShot(LevelRules rules) => m_rules = rules;

    public bool Fire(IReadOnlyList<int> order, UInt128 filled, int shooter, out UInt128 after) =>
        m_rules.Fire(filled, shooter, out after);
}
