/*
 * Names the node that SceneEditor drops, along with its children.
 */
namespace TwinFrames.Levels.Scenes;

public sealed record RemoveEdit(string Target) : SceneEdit;
