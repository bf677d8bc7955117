/*
 * Tells pointer events apart within the engine: press, hover, click, drag and scroll.
 */
namespace Sinkball.Engine.Ui;

internal enum PointerEventKind
{
    Down,
    Up,
    Enter,
    Exit,
    Click,
    BeginDrag,
    Drag,
    EndDrag,
    Scroll,
}
