namespace TwinFrames.Engine.Hosting;

/// <summary>
/// Something that drives a run from outside, one frame at a time (a script of input and checks).
/// Hosts call <see cref="BeforeFrame"/> before every frame, on the main thread.
/// </summary>
public interface IFrameScript
{
    /// <summary>Feeds this frame's input; returns false once the script has ended and the run should stop.</summary>
    bool BeforeFrame(World world, IInputSink input, IScreenshots? screenshots);

    /// <summary>0 when the script ran to its end, 1 when a check failed.</summary>
    int ExitCode { get; }
}
