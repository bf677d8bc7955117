using Sinkball.Engine.Assets;

namespace Sinkball.Engine.Rendering;

/// <summary>
/// A picture of a model, made by the renderer from the model's own template the first time an
/// image needs it, so the picture always shows what the game draws. Registered under a picture
/// path (<see cref="Resources.RegisterModelPicture"/>), an image names it like any picture file.
/// The model is built at the origin of a scene of its own, with the camera and lights the stage
/// builds, and drawn on a see-through ground.
/// </summary>
public sealed class ModelPicture
{
    public ModelPicture(string modelTemplate, int width, int height, TemplateBuilder stage)
    {
        Resources.ValidatePath(modelTemplate);
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ModelTemplate = modelTemplate;
        Width = width;
        Height = height;
        Stage = stage;
    }

    /// <summary>The template of the model, by resource path.</summary>
    public string ModelTemplate { get; }

    /// <summary>
    /// The picture's size in reference pixels, as a picture file of it would have. It is made at
    /// the size the interface shows it at on the screen (this times the canvases' scale), in a
    /// texture shared with other pictures, and made again when that size changes.
    /// </summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>Builds the camera (the main camera of the picture's scene) and the lights; the model stands at the origin.</summary>
    public TemplateBuilder Stage { get; }

    /// <summary>The picture is drawn this many times larger than its size (and no coarser than at its full size) and scaled down, so its edges are smooth.</summary>
    public int Supersample { get; init; } = 2;

    /// <summary>
    /// Made in spare frames soon after the game starts, one a frame, before any image names it:
    /// for pictures that a screen shows many of at once, which would otherwise all be made in
    /// the frame that screen opens.
    /// </summary>
    public bool MakeAhead { get; init; }

    /// <summary>
    /// The part of the picture, in reference pixels, that any model on this stage can cover
    /// (null: all of it). Only that part is kept; the rest is see-through and is drawn as nothing.
    /// A model that reaches outside it is cut off there, and a warning names it.
    /// </summary>
    public Ui.UiRect? Content { get; init; }
}
