namespace Tumbleton.Engine;

/// <summary>Which frame callbacks a behaviour type overrides (found once per type).</summary>
[Flags]
internal enum CallbackMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
    CollisionEnter = 64,

    /// <summary>Set on every mask worked out; a behaviour without it (never registered) is called for everything.</summary>
    Known = 128,
}
