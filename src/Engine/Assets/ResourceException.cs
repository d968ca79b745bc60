namespace Lobcar.Engine.Assets;

/// <summary>A resource that is missing or could not be read; the message names the file.</summary>
public class ResourceException : Exception
{
    public ResourceException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
