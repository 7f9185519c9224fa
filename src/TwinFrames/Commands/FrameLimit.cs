using System.Globalization;
using TwinFrames.Engine;
using TwinFrames.Engine.Hosting;
using TwinFrames.Engine.Platform;

namespace TwinFrames.Commands;

/// <summary>Ends a run after a number of frames, feeding a script (if any) until then.</summary>
internal sealed class FrameLimit(IFrameScript? script, int frames) : IFrameScript
{
    private int _frames;

    public int ExitCode => script?.ExitCode ?? 0;

    public bool BeforeFrame(World world, IInputSink input, IScreenshots? screenshots)
    {
        if (_frames == frames)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Stopped after {frames} frames, as asked"));
            return false;
        }
        _frames++;
        return script?.BeforeFrame(world, input, screenshots) ?? true;
    }
}
