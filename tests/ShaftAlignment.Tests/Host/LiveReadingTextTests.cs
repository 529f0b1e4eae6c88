using ShaftAlignment.Host;

namespace ShaftAlignment.Tests.Host;

/// <summary>The live readings the host prints: signed, and a plain zero for a reading that rounds to zero.</summary>
public class LiveReadingTextTests
{
    [Theory]
    [InlineData(0.2f, "+0.2000")]
    [InlineData(-0.2f, "-0.2000")]
    [InlineData(-0.00004f, "0.0000")]
    [InlineData(0.00004f, "0.0000")]
    [InlineData(-0.0f, "0.0000")]
    [InlineData(-0.00006f, "-0.0001")]
    [InlineData(float.NaN, "---")]
    public void Positions(float value, string text) => Assert.Equal(text, SensorLinkHost.Position(value));

    [Theory]
    [InlineData(89.996f, "+90.00")]
    [InlineData(-0.004f, "0.00")]
    [InlineData(-90f, "-90.00")]
    [InlineData(float.NaN, "---")]
    public void Angles(float value, string text) => Assert.Equal(text, SensorLinkHost.Angle(value));
}
