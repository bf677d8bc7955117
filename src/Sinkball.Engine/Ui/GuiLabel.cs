namespace Sinkball.Engine.Ui;

/// <summary>One immediate-mode label of a pass: its text drawn from the top left of a rectangle in screen pixels (not cut to it).</summary>
public readonly record struct GuiLabel(UiRect Rect, GuiText Text, GuiLabelStyle Style);
