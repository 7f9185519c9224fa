/*
 * Runs the command line inside the test process and checks what a user would see: exit code,
 * standard output and standard error. Help and version requests must end with code 0, and bad
 * lines with code 2 and nothing on standard output. Most tests go through one helper that splits a
 * line at spaces and captures both streams; the completion test calls the entry point itself,
 * because one of its arguments contains a space. The last theory checks only the decision to open
 * the window early, without running the line.
 */
using TwinFrames.Commands;

namespace TwinFrames.EndToEnd.Tests;

/// <summary>The parser of every command: help, the version and bad command lines, answered before anything runs.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// The usage expected when the line names no command, as with "--bogus" or "--frames 0". A line
    /// that starts with "play" is answered with that command's own shorter usage instead. It is
    /// compared character for character, so a new play option has to be added here and in the "play
    /// extra" row.
    /// </summary>
    private const string PlayUsage = "usage: twinframes [--headless] [--script FILE] [--data-dir DIR] [--levels DIR] [--frames N] [--seconds S] | twinframes play|save|levels|--showcase|help ...";

    /// <summary>
    /// Each row pairs a line with a fragment of the help it must print. The fragment is what shows
    /// that the right command answered: "save --help" and "save dump --help" differ only in it. The
    /// rows also cover the three spellings, --help, -h and a leading help, as in "help save write".
    /// </summary>
    public static TheoryData<string, string> Helps() => new()
    {
        { "--help", "Play the game, in a window or headless" },
        { "-h", "Play the game, in a window or headless" },
        { "help", "Play the game, in a window or headless" },
        { "play --help", "--seconds <S>" },
        { "save --help", "Look inside the player's save files" },
        { "save dump --help", "Print a save file" },
        { "help save write", "Write a save file from JSON" },
        { "save path -h", "Print the data folder" },
        { "levels --help", "Tools for level authors" },
        { "levels generate --help", "--count <N>" },
        { "levels check --help", "check that it is fair" },
        { "levels detect --help", "Make a level from two photographs" },
        { "levels render --help", "[default: (1600, 1200)]" },
        { "--showcase --help", "everything the window draws" },
    };

    [Theory]
    [MemberData(nameof(Helps))]
    public void Every_command_has_its_own_help(string line, string expected)
    {
        var (code, stdout, stderr) = Run(line);

        // Comparing a tuple checks the code and the empty error stream at once, and a failure
        // shows both values.
        Assert.Equal((0, ""), (code, stderr));
        Assert.Contains(expected, stdout);
        // The capital matters, since the comparison is case-sensitive: help prints "Usage:", while
        // the error lines below expect "usage:".
        Assert.Contains("Usage:", stdout);
    }

    [Fact]
    public void The_main_help_lists_every_command_and_each_option_with_its_range()
    {
        var stdout = Run("--help").Stdout;

        // With (?m) the ^ matches at each line start, so a command must open an indented line of
        // its own. The closing \s keeps a longer word beginning with the same letters from
        // passing.
        foreach (var command in new[] { "play", "save", "levels", "--showcase", "help" })
            Assert.Matches($@"(?m)^\s+{command}\s", stdout);
        // The run of spaces is part of the expected text, so a change in the help's column width
        // fails here too.
        Assert.Contains("--frames <N>      Stop after N frames (1 to 100000000)", stdout);
        Assert.Contains("--version", stdout);
        Assert.Contains("[default: 1200]", Run("--showcase --help").Stdout);
    }

    [Fact]
    public void The_version_is_the_game_s()
    {
        var (code, stdout, _) = Run("--version");

        Assert.Equal(0, code);
        // The number is written out, so a new version of the game needs this line changed as well.
        Assert.Equal("1.0.0", stdout.Trim());
    }

    /// <summary>
    /// Columns: the line, the problem without its "twinframes: " prefix, and the usage that
    /// follows. The usage belongs to the deepest command recognised: "save load x" gets that of
    /// save, while "save dump" gets its own. Several rows sit just outside a range, such as
    /// --frames 0 where 1 is the least and --count 1000 where 999 is the most. In the rows with -1,
    /// the text after the option must be read as its value, not as another option.
    /// </summary>
    public static TheoryData<string, string, string> BadLines() => new()
    {
        { "--bogus", "unknown option --bogus", PlayUsage },
        { "play extra", "unexpected argument extra", "usage: twinframes play [--headless] [--script FILE] [--data-dir DIR] [--levels DIR] [--frames N] [--seconds S]" },
        { "--frames 0", "--frames must be a whole number from 1 to 100000000, not \"0\"", PlayUsage },
        { "--seconds -1", "--seconds must be a number above 0 and at most 1000000, not \"-1\"", PlayUsage },
        { "--frames 5 --seconds 1", "--frames and --seconds cannot be given together", PlayUsage },
        { "save", "save needs one of dump, write, path", "usage: twinframes save dump|write|path ..." },
        { "save load x", "save: unknown command \"load\"; the commands are dump, write, path", "usage: twinframes save dump|write|path ..." },
        { "save dump", "save dump needs FILE", "usage: twinframes save dump FILE [--data-dir DIR]" },
        { "save write a.json", "save write needs OUT_FILE", "usage: twinframes save write JSON_FILE OUT_FILE [--data-dir DIR]" },
        { "save path extra", "unexpected argument extra", "usage: twinframes save path [--data-dir DIR]" },
        { "levels", "levels needs one of generate, check, detect, render", "usage: twinframes levels generate|check|detect|render ..." },
        { "levels generate --seed 1 --count 1000 --out x", "--count must be a whole number from 1 to 999, not \"1000\"", "usage: twinframes levels generate --seed S --count N --out DIR" },
        { "levels generate --seed -1 --count 1 --out x", "--seed must be a whole number from 0 to 18446744073709551615, not \"-1\"", "usage: twinframes levels generate --seed S --count N --out DIR" },
        { "levels generate --count 1 --out x", "--seed is required", "usage: twinframes levels generate --seed S --count N --out DIR" },
        { "levels check a b", "unexpected argument b", "usage: twinframes levels check [DIR]" },
        { "levels render l.json --out d --size 10x10", "--size must be WIDTHxHEIGHT, width 16 to 8192 and height 12 to 8192, not \"10x10\"", "usage: twinframes levels render LEVEL.json --out DIR [--size WIDTHxHEIGHT]" },
        { "levels detect a.png b.png", "--out is required", "usage: twinframes levels detect FIRST.png SECOND.png --out LEVEL.json [--preview OUT.png]" },
        { "--showcase --frames 10", "--frames needs --measure", "usage: twinframes --showcase [--script FILE] [--tone] [--image FILE]... [--measure] [--frames N] [--memory-seconds N]" },
        { "--showcase --measure --memory-seconds x", "--memory-seconds must be a whole number from 0 to 86400, not \"x\"", "usage: twinframes --showcase [--script FILE] [--tone] [--image FILE]... [--measure] [--frames N] [--memory-seconds N]" },
        { "help nope", "help: there is no command \"nope\"", "usage: twinframes help [COMMAND]" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_line_is_one_line_naming_the_argument_and_the_rule_then_the_usage_and_exit_code_2(string line, string problem, string usage)
    {
        var (code, stdout, stderr) = Run(line);

        Assert.Equal((2, ""), (code, stdout));
        // The whole error stream is compared, so an extra line or a missing final line break
        // fails. For "save" it must be the problem line "twinframes: save needs one of dump,
        // write, path" followed by the usage line. Line endings are normalised first, so that the
        // test holds on Windows too.
        Assert.Equal($"twinframes: {problem}\n{usage}\n", stderr.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Completions_come_from_the_suggest_directive()
    {
        var output = new StringWriter();
        // The 9 is the cursor's position, here the end of "levels ge", which is nine characters
        // long. Of the four levels commands only generate matches "ge", so one word is expected.
        // The text being completed must arrive as a single argument.
        var code = TwinframesCommandLine.Run(["[suggest:9]", "levels ge"], output, new StringWriter());
        var stdout = output.ToString();

        Assert.Equal(0, code);
        Assert.Equal("generate", stdout.Trim());
    }

    // The window is opened while the line is read only where it is most likely wanted; never ahead of a catalogue of
    // the player's choosing, which is refused before any window opens.
    [Theory]
    [InlineData("", true)]
    [InlineData("--data-dir d --frames 10", true)]
    [InlineData("play --script s.txt", true)]
    [InlineData("--frames 0", true)]
    [InlineData("--levels d", false)]
    [InlineData("--headless", false)]
    [InlineData("--showcase", false)]
    [InlineData("save dump gamedata.bin", false)]
    [InlineData("levels check", false)]
    [InlineData("help save", false)]
    [InlineData("--data-dir d -h", false)]
    [InlineData("--version", false)]
    [InlineData("[suggest:9] levels", false)]
    public void Only_a_line_that_plays_in_the_window_has_the_window_opened_while_it_is_read(string line, bool early) =>
        Assert.Equal(early, TwinframesCommandLine.MayOpenTheWindow(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)));

    /// <summary>
    /// Separate writers let a test tell which stream a text went to. Splitting at single spaces
    /// knows no quoting, so an argument with a space cannot be given here, and a doubled space or
    /// an empty line would pass an empty argument to the parser.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(string line)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = TwinframesCommandLine.Run(line.Split(' '), output, error);
        return (code, output.ToString(), error.ToString());
    }
}
