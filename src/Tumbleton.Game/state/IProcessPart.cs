namespace Tumbleton.State;

/// <summary>A part of the <see cref="ProcessState"/>: made by the state that owns it, disposed with it when it is <see cref="IDisposable"/>.</summary>
public interface IProcessPart<TSelf>
    where TSelf : class, IProcessPart<TSelf>
{
    /// <summary>A fresh part for <paramref name="owner"/>, the state it belongs to.</summary>
    static abstract TSelf Create(ProcessState owner);
}
