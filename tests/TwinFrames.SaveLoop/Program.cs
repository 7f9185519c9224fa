using TwinFrames.Game.Data;
using TwinFrames.SaveLoop;

// TwinFrames.SaveLoop GAMEDATA_FILE SETTINGS_FILE: saves record n = 1, 2, 3, ... of each file until killed.
// Every member of record n is derived from n, so a reader can tell a whole record from a torn one.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: TwinFrames.SaveLoop GAMEDATA_FILE SETTINGS_FILE");
    return 2;
}

var gameLock = new Lock();
var configLock = new Lock();
for (var n = 1; ; n++)
{
    await Task.WhenAll(
        SaveFiles.GuardarDatosLocal(args[0], SaveLoopRecords.Game(n), gameLock),
        SaveFiles.GuardarDatosConfig(args[1], SaveLoopRecords.Config(n), configLock));
    if (n == 1)
    {
        Console.WriteLine("saving");
        Console.Out.Flush();
    }
}
