namespace Lobcar.Testing.Platform;

/// <summary>How the scripted advertisement network answers a load by itself.</summary>
public enum ScriptedLoad
{
    /// <summary>The load succeeds at the start of the next frame.</summary>
    Succeed,

    /// <summary>The load fails at the start of the next frame, with <see cref="ScriptedAdvertisementSdk.LoadErrorCode"/>.</summary>
    Fail,

    /// <summary>The load waits until the test calls FinishLoad or FailLoad.</summary>
    Hold,
}
