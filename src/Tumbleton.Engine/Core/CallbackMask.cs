namespace Tumbleton.Engine;

/// <summary>Which frame callbacks a behaviour type overrides (found once per type).</summary>
[Flags]
internal enum CallbackMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Contacts = 8,
}
