/*
 * Keeps two time-sorted key lists, one for position and one for scale, and poses an object from
 * them. Both Add methods go through Insert, which holds the order and stretches the shared
 * Duration to the latest key of either list. Sample skips a list without keys, leaving that part
 * of the transform untouched, and Evaluate relies on the order to find the keys around a time.
 */
using System.Numerics;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Tweens;

namespace Sinkball.Engine.Animation;

/// <summary>
/// Keyframes of local position and local scale, each track optional, eased between keys. Before
/// its first key a track holds that key's value; after its last key, the last one.
/// </summary>
public sealed class KeyframeClip : IAnimationClip
{
    private readonly List<(float Time, Vector3 Value)> m_position = new();
    private readonly List<(float Time, Vector3 Value)> m_scale = new();

    public bool IsLooping { get; set; }

    /// <summary>Easing between two keys.</summary>
    public Ease Ease { get; set; } = Ease.Linear;

    public float Duration { get; private set; }

    public KeyframeClip AddPositionKey(float time, Vector3 localPosition)
    {
        Insert(m_position, time, localPosition);
        return this;
    }

    public KeyframeClip AddScaleKey(float time, Vector3 localScale)
    {
        Insert(m_scale, time, localScale);
        return this;
    }

    public void Sample(SceneObject target, float time)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (m_position.Count > 0)
        {
            target.Transform.LocalPosition = Evaluate(m_position, time);
        }

        if (m_scale.Count > 0)
        {
            target.Transform.LocalScale = Evaluate(m_scale, time);
        }
    }

    private void Insert(List<(float Time, Vector3 Value)> track, float time, Vector3 value)
    {
        if (float.IsNaN(time) || time < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "a key time is zero or more seconds");
        }

        // Searching from the end puts a key after those with an equal time. Two keys at 1 s make a
        // jump: the first added shows at 1 s, the second just after.
        int i = track.Count;
        while (i > 0 && track[i - 1].Time > time)
        {
            i--;
        }

        track.Insert(i, (time, value));
        Duration = MathF.Max(Duration, time);
    }

    /// <summary>
    /// Needs at least one key, which Sample checks first.
    /// </summary>
    private Vector3 Evaluate(List<(float Time, Vector3 Value)> track, float time)
    {
        if (time <= track[0].Time)
        {
            return track[0].Value;
        }

        for (int i = 1; i < track.Count; i++)
        {
            var (t1, v1) = track[i];
            if (time <= t1)
            {
                var (t0, v0) = track[i - 1];
                // Keys at 1 s and 3 s sampled at 1.5 s give 0.25, which the easing then bends.
                float u = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
                return Vector3.Lerp(v0, v1, Easing.Evaluate(Ease, u));
            }
        }

        return track[^1].Value;
    }
}
