namespace Sinkball.Game.Services;

/// <summary>A settings file of the services that cannot be used; the message is "file:line: reason".</summary>
public sealed class SettingsFileException : Exception
{
    public SettingsFileException()
        : this("bad settings file")
    {
    }

    public SettingsFileException(string message)
        : base(message)
    {
    }

    public SettingsFileException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public SettingsFileException(string fileName, int line, string reason)
        : base($"{fileName}:{line}: {reason}")
    {
        FileName = fileName;
        Line = line;
    }

    public string? FileName { get; }

    public int Line { get; }
}
