namespace Lobcar.Engine.Animation;

/// <summary>A controller file that cannot be used; the message names the file, the place (state, transition, clip or parameter) and the field.</summary>
public sealed class AnimatorControllerException : FormatException
{
    public AnimatorControllerException(string message)
        : base(message)
    {
    }

    public AnimatorControllerException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
