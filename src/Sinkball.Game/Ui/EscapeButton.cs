using Sinkball.Engine.Scenes;

namespace Sinkball.Game.Ui;

/// <summary>Marks the button that Esc presses on its panel (its close button), so Esc obeys the button's own rules.</summary>
public sealed class EscapeButton : Component
{
}
