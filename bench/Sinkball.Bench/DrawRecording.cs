using Sinkball.Engine.Rendering;

namespace Sinkball.Bench;

/// <summary>
/// What the window host drew, frame by frame, as plain draw calls: the mesh, the model matrix
/// and the surface of every shape and tube, each text with its placing matrix, and the frame's
/// camera and lights. Made from the game scene on the headless host (<see cref="DrawRecorder"/>)
/// and drawn again by direct Raylib calls (<see cref="DirectDrawer"/>), so the direct side draws
/// exactly what the game drew with none of the game's work.
/// </summary>
internal sealed class DrawRecording
{
    public List<FrameRecord> Frames { get; } = new();

    public List<DrawCall> Calls { get; } = new();

    public List<TextCall> Texts { get; } = new();

    /// <summary>Tube meshes in the tube's local frame (left-handed), by the index draw calls use.</summary>
    public List<TubeMesh> Tubes { get; } = new();

    public List<string> Strings { get; } = new();

    public List<string> TexturePaths { get; } = new();

    /// <summary>The interface's drawing, in order, frame after frame (see <see cref="FrameRecord.FirstUi"/>).</summary>
    public List<UiItem> UiItems { get; } = new();

    /// <summary>Picture files the interface draws, by the index its items use.</summary>
    public List<string> UiPictures { get; } = new();

    /// <summary>The picture index of the white rounded square that rounded rectangles are cut from.</summary>
    public const int RoundPicture = -2;

    /// <summary>Picture indexes from this one down are pictures of models: index <see cref="ModelPictureBase"/> - k is entry k of <see cref="ModelPictures"/>.</summary>
    public const int ModelPictureBase = -3;

    /// <summary>The pictures of models the interface draws; the direct side makes each once, with the renderer's own maker.</summary>
    public List<ModelPicture> ModelPictures { get; } = new();

    /// <summary>Where the models of those pictures are built from.</summary>
    public Sinkball.Engine.Assets.Resources? Resources { get; set; }

    public string? FontFile { get; set; }

    public string? AssetsRoot { get; set; }

    public int ShapeCountMax { get; set; }
}
