namespace TwinFrames.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>The new scene replaces the loaded one (objects marked to survive loads stay).</summary>
    Single,
}
