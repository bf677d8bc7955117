namespace Sinkball.Engine.Ui;

/// <summary>A component that draws immediate-mode labels: it is asked once for every frame drawn (see <see cref="ImmediateGui"/>).</summary>
public interface IImmediateGuiHandler
{
    void OnGui(ImmediateGui gui);
}
