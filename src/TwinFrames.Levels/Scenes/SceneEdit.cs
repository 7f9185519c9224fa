namespace TwinFrames.Levels.Scenes;

/// <summary>
/// One change that turns the first picture into the second: <see cref="RecolorEdit"/>, <see cref="RemoveEdit"/>,
/// <see cref="AddEdit"/>, <see cref="MoveEdit"/>, <see cref="ScaleEdit"/>, <see cref="FlipEdit"/>,
/// <see cref="RotateEdit"/>, <see cref="ReplaceEdit"/>. Edits apply in order; each names its node by id.
/// Pivots are in the coordinates of the target's parent; without one, the centre of the target's bounds is used.
/// </summary>
public abstract record SceneEdit;
