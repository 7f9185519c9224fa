using TwinFrames.Engine.Rendering;

namespace TwinFrames.EndToEnd.Tests.Window;

/// <summary>The language picker in the real window: every row's name drawn in its own script, whatever the current language.</summary>
[Collection(WindowCollection.Name)]
public sealed class LanguagePickerWindowTests
{
    // The picker's grid: three columns of 260x84 rows, 14 apart, centred at (640, 322); a row's name sits
    // 78 to 214 pixels from its left edge and 12 to 72 from its bottom (virtual pixels, y up).
    private static RectF NameOf(int index)
    {
        var left = 236 + index % 3 * 274;
        var bottom = 511 - 84 - index / 3 * 98;
        return new RectF(left + 78, bottom + 12, 136, 60);
    }

    [SkippableFact]
    public void Japanese_and_chinese_rows_draw_their_own_characters_in_an_english_game()
    {
        WindowRun.RequireTools();
        using var run = WindowRun.Game("""
            wait-for scene MainMenu
            expect language en
            press OpenSettings
            press ShowIdioma
            frames 10
            shot picker.png
            quit
            """, ultimoNivel: 1);
        Assert.True(run.WaitForExit() == 0, run.Output);
        var shot = PngImage.Load(run.PathOf("picker.png"));

        // Names are white on blue buttons: count the white of their letters.
        int Letters(int row)
        {
            var box = NameOf(row);
            var count = 0;
            for (var y = (int)box.Y; y < (int)box.YMax; y++)
            {
                for (var x = (int)box.X; x < (int)box.XMax; x++)
                {
                    var c = shot.AtVirtual(x, y);
                    if (MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.85f) count++;
                }
            }
            return count;
        }
        var english = Letters(0);
        Assert.True(english > 60, $"the English row shows {english} white pixels: the grid is not where this test looks\n{run.Output}");
        Assert.True(Letters(10) > english / 4, $"日本語 shows {Letters(10)} white pixels, ENGLISH {english}\n{run.Output}");
        Assert.True(Letters(11) > english / 4, $"简体中文 shows {Letters(11)} white pixels, ENGLISH {english}\n{run.Output}");
    }
}
