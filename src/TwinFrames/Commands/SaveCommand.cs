namespace TwinFrames.Commands;

/// <summary>twinframes save dump FILE | save write JSON_FILE OUT_FILE</summary>
internal static class SaveCommand
{
    public const string Usage = "usage: twinframes save dump FILE | twinframes save write JSON_FILE OUT_FILE";

    public static int Run(string[] args)
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
