using System.Numerics;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;

namespace Sinkball.Game.Ui;

/// <summary>
/// A short message that rises from where it was placed and fades out, then hides itself
/// (say, "No video available" over the skip button). Playing it again starts it over.
/// </summary>
public sealed class FloatingTip : Component
{
    /// <summary>How far it rises, in reference pixels.</summary>
    public float rise = 110f;

    public float duration = 1.4f;

    private readonly List<Graphic> m_graphics = new();
    private readonly List<float> m_alphas = new();
    private RectTransform? m_rect;
    private Vector2 m_start;
    private float m_elapsed;
    private bool m_playing;

    public bool IsPlaying => m_playing;

    protected override void OnCreate()
    {
        m_rect = GetComponent<RectTransform>();
        m_start = m_rect?.AnchoredPosition ?? Vector2.Zero;
        SceneObject.GetComponentsInChildren(m_graphics, includeInactive: true);
        foreach (var graphic in m_graphics)
        {
            m_alphas.Add(graphic.Color.W);
        }

        SceneObject.SetActive(false);
    }

    public void Play()
    {
        m_elapsed = 0f;
        m_playing = true;
        SceneObject.SetActive(true);
        Apply();
    }

    protected override void OnUpdate()
    {
        if (!m_playing)
        {
            return;
        }

        m_elapsed += Time.DeltaTime;
        if (m_elapsed >= duration)
        {
            m_playing = false;
            SceneObject.SetActive(false);
            return;
        }

        Apply();
    }

    private void Apply()
    {
        float p = duration <= 0f ? 1f : Math.Clamp(m_elapsed / duration, 0f, 1f);
        float eased = 1f - ((1f - p) * (1f - p));
        if (m_rect != null)
        {
            m_rect.AnchoredPosition = m_start - new Vector2(0f, rise * eased);
        }

        // Fully there for the first half, then gone by the end.
        float alpha = p < 0.5f ? 1f : 1f - ((p - 0.5f) / 0.5f);
        for (int i = 0; i < m_graphics.Count; i++)
        {
            var color = m_graphics[i].Color;
            color.W = m_alphas[i] * alpha;
            m_graphics[i].Color = color;
        }
    }
}
