namespace Sinkball;

/// <summary>A tool run as a subcommand of the game, e.g. "levels check".</summary>
/// <param name="Name">The words that name it on the command line, separated by spaces.</param>
/// <param name="Summary">One line for --help.</param>
/// <param name="Run">Takes the arguments after the name and returns the exit code.</param>
internal sealed record ToolCommand(string Name, string Summary, Func<string[], int> Run)
{
    public string[] Words { get; } = Name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
