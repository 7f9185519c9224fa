namespace TwinFrames.Engine.Objects;

/// <summary>Marks run-time state that a template copy starts without (left at its initial value).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
