/*
 * Reports a refused resource path and keeps it readable apart from the message.
 */
namespace Sinkball.Engine.Assets;

/// <summary>A resource path that would leave the assets folder.</summary>
public sealed class ResourcePathException : ArgumentException
{
    /// <summary>
    /// The second string is the reason, not a parameter name as in ArgumentException, so ParamName
    /// stays null.
    /// </summary>
    public ResourcePathException(string path, string reason)
        : base($"resource path '{path}' refused: {reason}")
    {
        ResourcePath = path;
    }

    public ResourcePathException()
    {
        ResourcePath = string.Empty;
    }

    public ResourcePathException(string message, Exception innerException)
        : base(message, innerException)
    {
        ResourcePath = string.Empty;
    }

    public string ResourcePath { get; }
}
