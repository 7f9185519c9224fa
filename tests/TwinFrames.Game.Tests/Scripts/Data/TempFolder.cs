namespace TwinFrames.Game.Tests.Data;

/// <summary>A fresh folder for one test, removed with everything in it afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "twinframes-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>A file path in the form the game builds them: the folder followed directly by "/name".</summary>
    public string File(string slashName) => Path + slashName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A stray handle on some platforms; the temp folder is cleaned up eventually.
        }
    }
}
