namespace Sinkball.Engine.Ui;

/// <summary>
/// A picture, or a plain colour rectangle when there is none. The picture is a resource path
/// without its extension ("Textures/UI/Coin" is assets/Textures/UI/Coin.png); a path with no file
/// leaves the image empty and is reported once per scene.
/// </summary>
public sealed class UiImage : Graphic
{
    private string? m_picture;
    private string? m_pictureFile;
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

    /// <summary>True when a picture is named but has no file: nothing is drawn.</summary>
    public bool IsPictureMissing => m_picture != null && PictureFile == null;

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

    private void Resolve()
    {
        m_resolved = true;
        m_pictureFile = m_picture == null ? null : Scene.Ui.FindPicture(m_picture);
    }
}
