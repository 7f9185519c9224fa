using System.Globalization;
using System.Text;
using System.Text.Json;
using TwinFrames.Levels.Json;

namespace TwinFrames.Levels.Tests.Catalogue;

public class JsonNumberTests
{
    [Theory]
    [InlineData("0")]
    [InlineData("-0.00")]
    [InlineData("30.00")]
    [InlineData("0.1")]
    [InlineData("0.3")]
    [InlineData("-4.600")]
    [InlineData("1234.5678")]
    [InlineData("-99999.99")]
    [InlineData("123456789012345")]
    [InlineData("0.000000000000001")]
    [InlineData("9007199254740993")]
    [InlineData("0.1234567890123456789")]
    [InlineData("1e5")]
    [InlineData("-1.5E-3")]
    [InlineData("1e400")]
    public void Numbers_read_the_quick_way_are_the_same_doubles_as_the_full_parser_gives(string text)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
        Assert.True(reader.Read());

        double expected = double.Parse(text, CultureInfo.InvariantCulture);
        Assert.Equal(BitConverter.DoubleToInt64Bits(double.IsFinite(expected) ? expected : double.NaN), BitConverter.DoubleToInt64Bits(JsonFields.NumberValue(ref reader)));
    }
}
