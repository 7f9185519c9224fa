namespace TwinFrames.EndToEnd.Tests.Window;

/// <summary>Window tests share the machine's display, sound and mouse: they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
