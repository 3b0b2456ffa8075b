namespace Tumbleton.Engine;

/// <summary>
/// What an overlay's canvas takes of the input beyond the presses on its own shown graphics (which the UI gives it
/// anyway): keys, and every pointer press while it is modal. Asked when a press or key begins, topmost canvas first.
/// </summary>
public interface IInputClaim
{
    /// <summary>Takes every new pointer press, wherever it lands (a modal overlay).</summary>
    bool TakesPointer { get; }

    /// <summary>Takes <paramref name="key"/>, which has just gone down.</summary>
    bool TakesKey(Key key);
}
