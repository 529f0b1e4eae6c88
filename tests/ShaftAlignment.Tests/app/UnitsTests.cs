/*
 * Checks the conversion of lengths to and from millimetres, the units each unit system uses, and
 * two small helpers that choose or pass on a value. Each unit has a 32-bit factor, its length in
 * millimetres, which is widened to double before multiplying or dividing. The exact expected
 * numbers therefore carry the rounding of that factor, and changing it to a double would break
 * them.
 */
namespace ShaftAlignment.Tests.app;

public class UnitsTests
{
    [Theory]
    [InlineData(Unit.M, "m", "m", 1000f)]
    [InlineData(Unit.MM, "mm", "mm", 1f)]
    [InlineData(Unit.INCH, "inch", "\u2033", 25.4f)]
    [InlineData(Unit.MILS, "mils", "mils", 0.0254f)]
    public void Each_unit_has_its_row(Unit unit, string description, string abbreviation, float conversion)
    {
        Assert.Equal(description, Units.GetDescription(unit));
        Assert.Equal(description, Units.GetConverted(unit));
        Assert.Equal(abbreviation, Units.GetAbbreviation(unit));
        Assert.Equal(conversion, Units.GetAttributes(unit).Conversion);
    }

    /// <summary>
    /// 25.4f widens to 25.399999618530273, so one inch gives exactly that and not 25.4. NaN passes
    /// through unchanged, and xUnit counts NaN as equal to NaN.
    /// </summary>
    [Theory]
    [InlineData(Unit.INCH, 1.0, 25.399999618530273)]
    [InlineData(Unit.M, 1.5, 1500.0)]
    [InlineData(Unit.MM, 12.34, 12.34)]
    [InlineData(Unit.MILS, 1.0, 0.025399999693036079)]
    [InlineData(Unit.INCH, double.NaN, double.NaN)]
    public void ToMM_multiplies_by_the_widened_32_bit_factor(Unit unit, double value, double expected)
    {
        Assert.Equal(expected, Units.ToMM(unit, value));
    }

    /// <summary>
    /// The factor for inches is slightly below 25.4, so 25.4 / 25.399999618530273 comes out just
    /// above 1.
    /// </summary>
    [Theory]
    [InlineData(Unit.INCH, 25.4, 1.0000000150184933)]
    [InlineData(Unit.MILS, 0.0254, 1.0000000120851937)]
    [InlineData(Unit.M, 1500.0, 1.5)]
    [InlineData(Unit.MM, 0.07, 0.07)]
    public void FromMM_divides_by_the_widened_32_bit_factor(Unit unit, double value, double expected)
    {
        Assert.Equal(expected, Units.FromMM(unit, value));
    }

    [Fact]
    public void An_inch_from_millimetres_is_slightly_above_one()
    {
        Assert.True(Units.FromMM(Unit.INCH, 25.4) > 1.0);
    }

    [Theory]
    [InlineData(UnitSystem.IMPERIAL, Unit.INCH, Unit.MILS)]
    [InlineData(UnitSystem.METRIC, Unit.MM, Unit.MM)]
    public void Each_system_names_its_primary_and_secondary_unit(UnitSystem system, Unit primary, Unit secondary)
    {
        Assert.Equal(primary, UnitSystems.GetPrimary(system));
        Assert.Equal(secondary, UnitSystems.GetSecondary(system));
    }

    [Fact]
    public void The_metric_secondary_unit_leaves_values_unchanged()
    {
        var secondary = UnitSystems.GetSecondary(UnitSystem.METRIC);

        Assert.Equal(0.123, Units.FromMM(secondary, 0.123));
        Assert.Equal(0.123, Units.ToMM(secondary, 0.123));
    }

    [Fact]
    public void An_imperial_dimension_and_offset_convert_the_typical_way()
    {
        // Compared to 5 decimals, which hides the error of the factor: 2.5 inches give about
        // 63.499999, and 0.1 mm is about 3.937008 mils.
        Assert.Equal(63.5, Units.ToMM(UnitSystems.GetPrimary(UnitSystem.IMPERIAL), 2.5), 5);
        Assert.Equal(3.93701, Units.FromMM(UnitSystems.GetSecondary(UnitSystem.IMPERIAL), 0.1), 5);
    }

    [Fact]
    public void Undefined_values_are_refused()
    {
        // C# lets any number be cast to an enum, so undefined values can arrive here; they throw
        // instead of being converted with some default factor.
        Assert.Throws<ArgumentOutOfRangeException>(() => Units.ToMM((Unit)7, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => UnitSystems.GetPrimary((UnitSystem)2));
    }

    [Fact]
    public void A_unit_aware_value_follows_its_decider_on_every_access()
    {
        var metric = true;
        // The lambda captures the variable, not its value at this moment, so changing metric later
        // switches what access() returns. The two fields stay readable whatever the decider says.
        var value = new UnitAware<string>("mm", "inch", () => metric);

        Assert.Equal("mm", value.access());
        metric = false;
        Assert.Equal("inch", value.access());
        Assert.Equal("mm", value.metric);
        Assert.Equal("inch", value.imperial);
    }

    [Theory]
    [InlineData(12.5f)]
    [InlineData(-90f)]
    [InlineData(float.NaN)]
    public void The_empty_converter_passes_readings_through(float reading)
    {
        Assert.Equal(reading, new EmptyConverter().Convert(reading));
    }
}
