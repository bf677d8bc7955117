using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Rendering;

/// <summary>
/// The transforms of one scene that changed (moved, turned, grew, reparented, or had a shape on
/// them edited) since the renderer last looked, each listed once. A renderer that keeps still
/// shapes merged then checks only what lies under these, not every shape of the board. Past
/// <see cref="Capacity"/> it only remembers that it overflowed (a board being built), and the
/// renderer checks everything.
/// </summary>
internal sealed class TransformChanges
{
    public const int Capacity = 128;

    private readonly List<Transform> m_changed = new(Capacity);

    /// <summary>Counts the times the list was emptied: a transform listed in this round carries it.</summary>
    public int Round { get; private set; } = 1;

    /// <summary>More changed than the list holds: the changes are not all known.</summary>
    public bool Overflowed { get; private set; }

    public int Count => m_changed.Count;

    public Transform this[int index] => m_changed[index];

    public void Add(Transform transform)
    {
        if (transform.ListedRound == Round)
        {
            return;
        }

        transform.ListedRound = Round;
        if (m_changed.Count == Capacity)
        {
            Overflowed = true;
            return;
        }

        m_changed.Add(transform);
    }

    /// <summary>Forgets what was listed: changes from now on start a new list.</summary>
    public void Clear()
    {
        m_changed.Clear();
        Overflowed = false;
        Round++;
    }
}
