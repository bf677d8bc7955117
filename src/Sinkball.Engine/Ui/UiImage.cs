using Sinkball.Engine.Rendering;

namespace Sinkball.Engine.Ui;

/// <summary>
/// A picture, or a plain colour rectangle when there is none. The picture is a resource path
/// without its extension ("Textures/UI/Coin" is assets/Textures/UI/Coin.png), or a path a
/// picture of a model is registered under; a path with neither leaves the image empty and is
/// reported once per scene.
/// </summary>
public sealed class UiImage : Graphic
{
    private string? m_picture;
    private string? m_pictureFile;
    private ModelPicture? m_modelPicture;
    private bool m_resolved;

    public UiImage() => RaycastTarget = true;

    public string? Picture
    {
        get => m_picture;
        set
        {
            if (string.Equals(m_picture, value, StringComparison.Ordinal))
            {
                return;
            }

            m_picture = value;
            m_pictureFile = null;
            m_modelPicture = null;
            m_resolved = false;
            if (SceneObject != null)
            {
                Resolve();
            }
        }
    }

    /// <summary>The file the picture was found in; null without a picture or when it is missing.</summary>
    public string? PictureFile
    {
        get
        {
            if (!m_resolved && SceneObject != null)
            {
                Resolve();
            }

            return m_pictureFile;
        }
    }

    /// <summary>The picture of a model the path names, instead of a file; null otherwise.</summary>
    public ModelPicture? ModelPicture
    {
        get
        {
            if (!m_resolved && SceneObject != null)
            {
                Resolve();
            }

            return m_modelPicture;
        }
    }

    /// <summary>True when a picture is named but there is neither a file nor a model of it: nothing is drawn.</summary>
    public bool IsPictureMissing => m_picture != null && PictureFile == null && ModelPicture == null;

    /// <summary>Nine-slice border in source pixels (corners keep their shape, edges and centre stretch); 0 stretches the whole picture.</summary>
    public float SliceBorder { get; set; }

    /// <summary>Corner radius in reference pixels of the colour rectangle drawn without a picture.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Fits the picture inside the rectangle at its own aspect ratio, centred.</summary>
    public bool PreserveAspect { get; set; }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        Resolve();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (m_modelPicture != null)
        {
            Scene.Ui.WantModelPicture(m_modelPicture);
        }
    }

    private void Resolve()
    {
        m_resolved = true;
        m_modelPicture = m_picture == null ? null : Scene.Ui.FindModelPicture(m_picture);
        if (m_modelPicture != null)
        {
            m_pictureFile = null;

            // Asked for once the image shows (see OnEnable): a hidden one, such as a cell of a
            // locked skin or a panel built ahead and never shown, has the renderer make nothing.
            if (IsActiveAndEnabled)
            {
                Scene.Ui.WantModelPicture(m_modelPicture);
            }

            return;
        }

        m_pictureFile = m_picture == null ? null : Scene.Ui.FindPicture(m_picture);
    }
}
