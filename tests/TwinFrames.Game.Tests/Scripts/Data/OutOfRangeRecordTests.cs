using TwinFrames.Engine.UI;
using TwinFrames.Game.Data;
using TwinFrames.Game.Extras;
using TwinFrames.Game.Game;
using TwinFrames.Game.Menu;

namespace TwinFrames.Game.Tests.Data;

/// <summary>A save file that decodes but holds values no game could have written (a flipped bit, a hand edit).</summary>
public class OutOfRangeRecordTests
{
    [Theory]
    [InlineData(-1, -5, "Level 1", "0")]
    [InlineData(int.MinValue, int.MinValue, "Level 1", "0")]
    [InlineData(1000, 7, null, "7")]
    [InlineData(int.MaxValue, int.MaxValue, null, "2147483647")]
    public async Task The_menu_and_the_game_treat_them_soundly_and_the_file_is_left_as_it_was(int ultimoNivel, int coins, string? title, string shownCoins)
    {
        using var game = new GameTestHost();
        var bytes = SaveFileCodec.Encode(new DatosAGuardar { ultimoNivel = ultimoNivel, CantJugadasTot = ultimoNivel, coins = coins });
        File.WriteAllBytes(game.GameDataPath, bytes);
        game.Host.Build(SoundManager.CreateForGame);

        game.Host.World.Scenes.LoadSceneNow(SceneNames.MainMenuIndex);
        game.Host.RunFrames(3);
        var menu = game.Host.World.FindObjectOfType<MainMenuManager>()!;
        Assert.Equal(title is null, menu.EndGame!.ActiveSelf);
        if (title is not null) Assert.Equal(title, menu.TextoNivel!.Text);
        Assert.Equal(shownCoins, menu.coins!.GetComponent<UILabel>()!.Text);

        game.Host.World.Scenes.LoadSceneNow(SceneNames.GameIndex);
        game.Host.RunFrames(3);
        var gm = game.Host.World.FindObjectOfType<GameManager>()!;
        if (title is not null) Assert.Equal((1, enmEstadoJuego.Tutorial), (gm.nivel, gm.EstadoJuego));

        await GlobalDataManager.Instance.WhenSavesDone();
        Assert.Equal(bytes, File.ReadAllBytes(game.GameDataPath));
    }

    [Fact]
    public void A_balance_at_its_ceiling_does_not_wrap_round_when_coins_are_paid()
    {
        using var game = new GameTestHost();
        var manager = GlobalDataManager.Instance;
        manager.initGameData();
        manager.Datos!.coins = int.MaxValue - 10;
        manager.AddCoins(30);
        Assert.Equal(int.MaxValue, game.SavedProgress().coins);
    }
}
