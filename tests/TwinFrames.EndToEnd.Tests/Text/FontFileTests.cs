using TwinFrames.Engine.Raylib.Text;
using TwinFrames.Testing;

namespace TwinFrames.EndToEnd.Tests.Text;

/// <summary>Reading the machine's fonts: the Debian packages the CI installs (fonts-dejavu-core, fonts-wqy-microhei).</summary>
public sealed class FontFileTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string MicroHei = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    [SkippableFact]
    public void A_face_of_a_collection_is_copied_out_into_a_font_of_its_own_with_the_same_characters()
    {
        MachineTools.RequireFiles(MicroHei);

        var face = FontFile.Open(MicroHei, 0, out var problem);

        Assert.True(face is not null, problem);
        Assert.True(face.CoversAll(FontLocator.ChineseSample + FontLocator.JapaneseSample + "Level 12"));
        Assert.False(face.Covers(0x1F600));
        Assert.InRange(face.AscentRatio, 0.6f, 0.95f);
        Assert.NotEqual("ttcf"u8.ToArray(), face.Data[..4]);

        // The copy reads as a plain font: its table directory points at tables that are really there.
        var copy = Path.Combine(Path.GetTempPath(), $"twinframes-font-{Guid.NewGuid():N}.ttf");
        try
        {
            File.WriteAllBytes(copy, face.Data);
            var single = FontFile.Open(copy, 0, out problem);
            Assert.True(single is not null, problem);
            Assert.True(single.CoversAll(FontLocator.ChineseSample + FontLocator.JapaneseSample));
            Assert.Equal(face.AscentRatio, single.AscentRatio);
        }
        finally
        {
            File.Delete(copy);
        }
    }

    [SkippableFact]
    public void The_latin_font_has_every_accent_and_cyrillic_letter_of_the_texts_and_no_chinese()
    {
        MachineTools.RequireFiles(DejaVu);

        var face = FontFile.Open(DejaVu, 0, out _)!;

        Assert.True(face.CoversAll(FontLocator.LatinSample));
        Assert.False(face.CoversAll(FontLocator.ChineseSample));
        Assert.Null(FontFile.Open(DejaVu, 1, out var problem));
        Assert.Contains("no face 1", problem);
    }

    [Theory]
    [InlineData("", "not a TrueType")]
    [InlineData("ttcf\0\u0001\0\0\0\0\0\u0001\0\0\0\u00ff", "damaged")]
    [InlineData("\0\u0001\0\0\0\u0009", "damaged")]
    public void A_file_that_is_not_a_font_is_refused_with_its_reason(string content, string reason)
    {
        var path = Path.Combine(Path.GetTempPath(), $"twinframes-font-{Guid.NewGuid():N}.ttf");
        try
        {
            File.WriteAllText(path, content.PadRight(16, '\0'), System.Text.Encoding.Latin1);
            Assert.Null(FontFile.Open(path, 0, out var problem));
            Assert.Contains(reason, problem);
        }
        finally
        {
            File.Delete(path);
        }
        Assert.Null(FontFile.Open(path, 0, out var missing));
        Assert.Contains("does not exist", missing);
    }

    [SkippableFact]
    public void The_machine_gives_a_font_for_every_language_of_the_game()
    {
        MachineTools.RequireFiles(DejaVu, MicroHei);

        var faces = FontLocator.Locate();

        Assert.Empty(faces.Missing);
        Assert.True(faces.Faces[0].Regular.CoversAll(FontLocator.LatinSample));
        foreach (var sample in new[] { FontLocator.ChineseSample, FontLocator.JapaneseSample })
        {
            Assert.Contains(faces.Faces, f => f.Regular.CoversAll(sample));
        }
    }
}
