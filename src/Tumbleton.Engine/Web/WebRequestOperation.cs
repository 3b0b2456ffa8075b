namespace Tumbleton.Engine;

/// <summary>A sent web request as something a routine yields: it waits until the request is done.</summary>
public sealed class WebRequestOperation : IYieldInstruction
{
    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    public bool IsDone => Request.IsDone;

    public float Progress => Request.Progress;

    /// <summary>True while the request runs; routines resume on the main thread once it is done.</summary>
    public bool KeepWaiting => !Request.IsDone;
}
