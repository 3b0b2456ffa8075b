namespace Corvane.Utils;

/// <summary>How a later instance of a process-wide manager leaves (<see cref="SingletonRules.KeepFirst"/>).</summary>
public enum LaterInstance
{
    /// <summary>Its scene object is destroyed at once.</summary>
    DestroyObjectNow,

    /// <summary>Its scene object is destroyed at the end of the frame.</summary>
    DestroyObject,

    /// <summary>Only the component goes: it shares its object with others, whose owner keeps it.</summary>
    RemoveComponent,
}
