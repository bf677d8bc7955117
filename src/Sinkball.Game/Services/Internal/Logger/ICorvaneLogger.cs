namespace Sinkball.Game.Services.Internal.Logger;

/// <summary>Where the services layer's log lines go.</summary>
public interface ICorvaneLogger
{
    void Error(string msg);

    void Info(string msg);

    /// <summary>A line for developers: development builds only.</summary>
    void Log(string msg);

    void Warn(string msg);
}
