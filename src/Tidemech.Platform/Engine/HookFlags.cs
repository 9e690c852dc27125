namespace Tidemech.Platform.Engine;

/// <summary>Which per-frame hooks a behaviour type overrides, so the host only calls those.</summary>
[Flags]
internal enum HookFlags
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
}
