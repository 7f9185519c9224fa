using System.Buffers.Binary;
using System.Text;
using TwinFrames.Engine.Platform;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Game.Game;
using TwinFrames.Testing;

namespace TwinFrames.Game.Tests.Game;

/// <summary>A level whose pictures passed the start-up check but cannot be painted when the level is set up.</summary>
public class UnpaintableLevelTests
{
    [Fact]
    public void The_player_is_told_in_a_panel_and_taken_back_to_the_menu_with_nothing_lost()
    {
        using var host = new TestHost();
        var levels = Path.Combine(host.DataDirectory, "levels");
        Directory.CreateDirectory(levels);
        File.WriteAllBytes(Path.Combine(levels, "a.png"), PngHeaderOnly());
        File.WriteAllBytes(Path.Combine(levels, "b.png"), PngHeaderOnly());
        File.WriteAllText(Path.Combine(levels, "first.json"), """
            {"format": 1, "pictures": {"type": "images", "first": "a.png", "second": "b.png"},
             "markers": [{"position": [-6, 4], "collider": {"type": "circle", "radius": 1}},
                         {"position": [0, 0], "collider": {"type": "circle", "radius": 1}},
                         {"position": [6, -4], "collider": {"type": "circle", "radius": 1}}]}
            """);
        File.WriteAllText(Path.Combine(levels, "catalogue.json"), """
            {"format": 1, "NivelActual": 0, "markerLook": {"lineWidth": 0.080, "color": "#ff3b30"}, "levels": ["first.json"]}
            """);
        Assert.True(GameSetup.Configure(host.World, new GameOptions { LevelsDirectory = levels }));
        host.Build(SoundManager.CreateForGame);
        GlobalDataManager.Instance.initGameData();
        // The picture goes between the start-up check and the level's set-up, as a file on a failing disk may.
        File.Delete(Path.Combine(levels, "a.png"));

        host.World.Scenes.LoadSceneNow(SceneNames.GameIndex);
        host.RunFrames(3);

        var gm = host.World.FindObjectOfType<GameManager>()!;
        Assert.True(gm.MenuErrorNivel!.ActiveSelf);
        Assert.Equal(enmEstadoJuego.Pausado, gm.EstadoJuego);
        Assert.Contains(host.Log.Messages(LogLevel.Error), m => m.StartsWith("Level 1 (first.json): its pictures could not be painted", StringComparison.Ordinal));
        Assert.Equal(0, host.RunScript("press ErrorVolver\nframes 3\nexpect scene MainMenu\nexpect level 0").ExitCode);
        Assert.False(File.Exists(host.DataDirectory + SaveFiles.GameDataFile));
        host.World.Shutdown();
    }

    // A PNG whose header promises 640 x 480 pixels, which is all the start-up check reads.
    private static byte[] PngHeaderOnly()
    {
        var png = new List<byte>([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, 640);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), 480);
        header[8] = 8;
        header[9] = 2;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", Encoding.ASCII.GetBytes(new string('x', 4096)));
        Chunk(png, "IEND", []);
        return [.. png];
    }

    private static void Chunk(List<byte> png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.AddRange(length);
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. data];
        png.AddRange(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        png.AddRange(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
