using TwinFrames.Commands;
using TwinFrames.Engine.Raylib;
using TwinFrames.IO;

// twinframes [play] [options] | save ... | levels ... | --showcase ... | help; twinframes --help lists them all.
if (TwinframesCommandLine.MayOpenTheWindow(args))
{
    // A line that plays in the window has the window opened while it is read and the game set up. The first check
    // of a file (Mono.Unix loading itself and its native library, some tens of milliseconds while the window opens)
    // is made at once on the side, so that the set-up's first file read does not wait for it.
    _ = Task.Run(() => GameFile.NotRegular(AppContext.BaseDirectory));
    return WindowHost.RunWhileTheWindowOpens(() => TwinframesCommandLine.Run(args), WindowSettings.Default);
}
return TwinframesCommandLine.Run(args);
