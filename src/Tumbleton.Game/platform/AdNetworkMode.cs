namespace Tumbleton.Platform;

/// <summary>How the stand-in ad network answers: the failures a tester can provoke.</summary>
public enum AdNetworkMode
{
    /// <summary>Everything loads within half a second and shows.</summary>
    Fill,

    /// <summary>Nothing ever loads.</summary>
    NoFill,

    /// <summary>A rewarded video's "opened" comes more than 3 s after the show.</summary>
    Slow,

    /// <summary>Ads load, but every show fails.</summary>
    FailShow,

    /// <summary>The viewer closes a rewarded video before its reward.</summary>
    CloseEarly,
}
