namespace Sinkball.Engine.Routines;

/// <summary>A wait in scaled game seconds.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
