using TwinFrames.Levels.Scenes;

namespace TwinFrames.Levels.Catalogue;

/// <summary>Painted pictures: the first is <see cref="Scene"/>, the second is the scene with <see cref="Edits"/> applied.</summary>
public sealed record VectorPictures(VectorScene Scene, IReadOnlyList<SceneEdit> Edits) : LevelPictures
{
    public VectorScene BuildSecondScene() => SceneEditor.Apply(Scene, Edits);
}
