namespace Sinkball.Engine.Hosting;

/// <summary>A script that cannot be read or run; the message reads "file:line: what is wrong".</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException()
    {
    }

    public InputScriptException(string message)
        : base(message)
    {
    }

    public InputScriptException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
