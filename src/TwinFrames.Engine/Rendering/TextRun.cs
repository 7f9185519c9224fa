namespace TwinFrames.Engine.Rendering;

/// <summary>A stretch of text with one style; <see cref="SizeScale"/> multiplies the label's font size.</summary>
public readonly record struct TextRun(string Text, bool Bold, Color? Color, float SizeScale = 1f);
