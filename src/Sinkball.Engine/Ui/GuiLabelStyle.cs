using System.Numerics;

namespace Sinkball.Engine.Ui;

/// <summary>How an immediate-mode label looks: no background, text of a colour at a size in screen pixels. A value, so a fresh one each pass costs nothing.</summary>
public readonly record struct GuiLabelStyle(Vector4 TextColor, int FontSize);
