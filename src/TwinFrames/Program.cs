using TwinFrames.Commands;
using TwinFrames.Engine.Raylib;

// twinframes [play] [options] | save ... | levels ... | --showcase ... | help; twinframes --help lists them all.
// A line that plays in the window has the window opened while it is read and the game set up.
return TwinframesCommandLine.MayOpenTheWindow(args)
    ? WindowHost.RunWhileTheWindowOpens(() => TwinframesCommandLine.Run(args), WindowSettings.Default)
    : TwinframesCommandLine.Run(args);
