namespace TwinFrames.Engine.Objects;

/// <summary>Which frame methods a component type overrides; the others are never called.</summary>
[Flags]
internal enum LifecycleFlags
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
}
