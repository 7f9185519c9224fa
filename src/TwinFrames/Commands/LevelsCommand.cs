namespace TwinFrames.Commands;

/// <summary>twinframes levels generate | check | detect | render</summary>
internal static class LevelsCommand
{
    public const string Usage = "usage: twinframes levels generate|check|detect|render ...";

    public static int Run(string[] args)
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
