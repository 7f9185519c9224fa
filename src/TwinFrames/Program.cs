using TwinFrames.Commands;

// twinframes [play] [options] | save ... | levels ... | --showcase ... | help; twinframes --help lists them all.
return TwinframesCommandLine.Run(args);
