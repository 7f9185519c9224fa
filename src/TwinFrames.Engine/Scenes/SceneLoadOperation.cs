namespace TwinFrames.Engine.Scenes;

/// <summary>
/// A scene loading in the background. <see cref="Progress"/> climbs to 0.9 while the scene is prepared and
/// stays there until <see cref="AllowSceneActivation"/> is set; the scene then replaces the loaded one at the
/// end of a frame and <see cref="Progress"/> becomes 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneDefinition definition, Task? preparation)
    {
        Definition = definition;
        Preparation = preparation;
    }

    internal SceneDefinition Definition { get; }

    internal Task? Preparation { get; }

    public int BuildIndex => Definition.BuildIndex;

    public float Progress { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }
}
