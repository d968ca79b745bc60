namespace Lobcar.Engine.Input;

/// <summary>Feeds the world's input once per frame, before anything else runs.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="input"/> (already cleared of the previous frame's touches and edges).</summary>
    void Poll(RawInput input);
}
