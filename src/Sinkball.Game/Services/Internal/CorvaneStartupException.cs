namespace Sinkball.Game.Services.Internal;

/// <summary>A step of the services start-up that cannot go on; the steps after it do not run.</summary>
public sealed class CorvaneStartupException : Exception
{
    public CorvaneStartupException()
    {
    }

    public CorvaneStartupException(string message)
        : base(message)
    {
    }

    public CorvaneStartupException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
