using System.Numerics;
using Sinkball.Engine.Ui;

namespace Sinkball.Engine.Raylib;

/// <summary>
/// Takes the interface's images and texts one by one, in drawing order, with the colour they
/// show in, each after the clip rectangle it is cut to (null: none).
/// </summary>
internal interface IGraphicPainter
{
    void Image(UiImage image, Vector4 color);

    void Text(UiText text, Vector4 color);

    void Clip(UiRect? clip);
}
