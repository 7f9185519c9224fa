namespace TwinFrames.Engine.Objects;

internal static class GameEventTargets
{
    /// <summary>A destroyed component or object no longer hears the events it was wired to.</summary>
    public static bool IsDead(object target) => target switch
    {
        Component component => component.IsDestroyed,
        GameObject gameObject => gameObject.IsDestroyed,
        _ => false,
    };
}
