using System.Numerics;
using TwinFrames.Engine.Objects;
using TwinFrames.Engine.Raylib.Text;
using TwinFrames.Engine.Rendering;
using TwinFrames.Engine.UI;
using TwinFrames.Game.Localization;
using TwinFrames.Game.Tests.Menu;

namespace TwinFrames.Game.Tests.Content;

/// <summary>
/// Every localized label of the main menu and the game scene, in every language, laid out as the window lays it
/// out with the machine's fonts: none may need to shrink much or break a word to fit its box.
/// </summary>
public sealed class TextFitTests
{
    /// <summary>Below this share of its size a label reads as a mistake beside its neighbours.</summary>
    private const float SmallestScale = 0.75f;

    private static readonly FontFaces Faces = FontLocator.Locate();

    [SkippableFact]
    public void Main_menu_labels_fit_in_every_language()
    {
        SkipWithoutFonts();
        using var main = new MainMenuTestHost(completed: 5);
        Check(main.Host.World, "main menu");
    }

    [SkippableFact]
    public void Game_labels_fit_in_every_language()
    {
        SkipWithoutFonts();
        using var level = new LevelTestHost(6);
        Check(level.Host.World, "game");
    }

    private static void SkipWithoutFonts() =>
        Skip.If(Faces.Faces.Count == 0 || Faces.Missing.Count > 0, "this machine lacks a font for some script (the CI installs fonts-dejavu-core and fonts-wqy-microhei)");

    private static void Check(Engine.World world, string scene)
    {
        var service = world.Localization;
        var labels = world.Scenes.ActiveScene.RootObjects
            .SelectMany(root => root.GetComponentsInChildren<LocalizedLabel<UILabel>>(includeInactive: true))
            .Select(localized => (Key: localized.localizedKey, localized.UpperCase, Label: localized.GetComponent<UILabel>()!))
            .Where(l => l.Label is not null && l.Key != LocalizedLabel<UILabel>.DefaultKey)
            .ToList();
        Assert.NotEmpty(labels);

        var metrics = new FileMetrics(Faces);
        var layout = new TextLayout();
        var corners = new Vector3[4];
        var problems = new List<string>();
        foreach (var language in service.AvailableLanguages)
        {
            Assert.True(service.SwitchLanguage(language));
            foreach (var (key, upper, label) in labels)
            {
                var text = service.GetText(key);
                if (upper) text = language.ToUpper(text);
                var runs = label.RichText ? RichTextParser.Parse(text, label.FontSize, label.Bold) : [new TextRun(text, label.Bold, null)];
                label.RectTransform!.GetWorldCorners(corners);
                var box = new RectF(0, 0, MathF.Abs(corners[2].X - corners[0].X), MathF.Abs(corners[2].Y - corners[0].Y));
                var size = label.FontSize * MathF.Abs(label.RectTransform.LossyScale.Y);
                layout.Layout(runs, Color.White, size, box, label.Alignment, label.WordWrap, metrics);
                if (layout.Size < size * SmallestScale - 0.01f)
                {
                    problems.Add($"{language.Code} {scene} {label.GameObject.Name} ({key}): \"{text}\" fits its {box.Width:0}x{box.Height:0} box only at {layout.Size / size:P0} of its size");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Character widths from the font files, each character from the first face that has it, as the window draws them.</summary>
    private sealed class FileMetrics(FontFaces faces) : IGlyphMetrics
    {
        public float Advance(int codepoint, float size, bool bold)
        {
            foreach (var face in faces.Faces)
            {
                var file = bold && face.Bold is not null ? face.Bold : face.Regular;
                if (face.Regular.Covers(codepoint)) return file.AdvanceRatio(codepoint) * size;
            }
            return faces.Faces[0].Regular.AdvanceRatio(codepoint) * size;
        }

        public float Ascent(float size, bool bold) => faces.Faces[0].Regular.AscentRatio * size;
    }
}
