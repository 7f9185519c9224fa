using TwinFrames.Commands;

// twinframes [play options] | save ... | levels ...
// Every command answers bad arguments with a usage line on stderr and exit code 2.
if (args.Length > 0 && args[0] == "--showcase") return ShowcaseCommand.Run(args[1..]);
return args.Length > 0 && args[0] switch
{
    "save" => true,
    "levels" => true,
    _ => false,
}
    ? args[0] switch
    {
        "save" => SaveCommand.Run(args[1..]),
        _ => LevelsCommand.Run(args[1..]),
    }
    : PlayCommand.Run(args);
