using Raylib_cs;
using Sinkball.Engine.Ui;

namespace Sinkball.Bench;

/// <summary>
/// One thing the interface renderer draws, in screen pixels. Pictures are already cut into the
/// slices the renderer draws; a text line keeps its rectangle and alignment, and is placed once
/// the direct side has the font to measure it with.
/// </summary>
internal struct UiItem
{
    public UiItemKind Kind;

    /// <summary>Index into the recording's interface pictures; <see cref="DrawRecording.RoundPicture"/> for the rounded-rectangle picture.</summary>
    public int Picture;
    public Rectangle Source;
    public Rectangle Dest;
    public Color Tint;

    public int Text;
    public int PixelSize;
    public TextAlign Align;
    public float Top;
    public float Outline;
    public Color OutlineColor;
}
