using Sinkball.Engine.Animation;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;

namespace Sinkball.Game.Shop;

/// <summary>A short message that rises from where it is made and fades; its object goes when the rise ends.</summary>
public sealed class RiseText : Component
{
    public UiText? m_text;

    public void Init(string content)
    {
        if (m_text != null)
        {
            m_text.Text = content;
        }
    }

    /// <summary>Called by the template's rise animation when it ends.</summary>
    public void PlayAnimationComplete()
    {
        if (m_text != null)
        {
            m_text.Text = string.Empty;
        }

        SceneObject.Destroy();
    }

    protected override void OnCreate()
    {
        m_text = GetComponent<UiText>();
        var rise = GetComponent<ClipPlayer>();
        if (rise != null)
        {
            rise.Finished += PlayAnimationComplete;
        }
    }
}
