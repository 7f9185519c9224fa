namespace TwinFrames.Engine.Scenes;

/// <summary>
/// A registered scene: its builder lays the scene out in code on the main thread; the optional preparation
/// runs on a background task before a background load may activate the scene (loading assets, say).
/// </summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene> Build, Func<Task>? Prepare = null);
