namespace Sinkball.Bench;

internal enum UiItemKind : byte
{
    /// <summary>A plain colour rectangle (DrawRectangleRec).</summary>
    Rectangle,

    /// <summary>A part of a picture drawn into a rectangle (DrawTexturePro): whole, fitted or one of nine slices.</summary>
    Picture,

    /// <summary>One line of interface text, with its outline if it has one.</summary>
    Text,

    /// <summary>The scissor set to a mask's rectangle (BeginScissorMode), or cleared when the rectangle is empty.</summary>
    Clip,
}
