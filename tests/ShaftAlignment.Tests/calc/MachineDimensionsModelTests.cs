/*
 * Checks the two dimension models: unset values in a new model, the distances derived from them,
 * and the ValuesChanged event. The models are plain objects, so no scene or store is needed.
 */
using ShaftAlignment.Models;

namespace ShaftAlignment.Tests.Calc;

public class MachineDimensionsModelTests
{
    [Fact]
    public void A_new_model_has_unset_distances_and_no_bolts()
    {
        var zav = new ZavMachineDimensionsModel();
        var vez = new VezMachineDimensionsModel();

        Assert.True(float.IsNaN(zav.S2MOffset));
        Assert.True(float.IsNaN(zav.C2MOffset));
        Assert.True(float.IsNaN(zav.M2FOffset));
        Assert.True(float.IsNaN(zav.C2MOffsetSS));
        Assert.True(float.IsNaN(zav.Fs2Fs));
        Assert.Equal(0, vez.NumberOfBolts);
        Assert.True(float.IsNaN(vez.MachineRadius));
    }

    [Fact]
    public void Derived_distances_take_the_rod_offsets_off_in_single_precision()
    {
        // The expected values follow from 1000 - 20.6, 500 - 10.3 and 200 + 10.3; the spacer case
        // agrees with 300 / 2 + 100 - 10.3 = 239.7. They are compared exactly, so a change of
        // precision or order of operations can fail the test.
        var zav = new ZavMachineDimensionsModel { S2M = 1000, C2M = 500, M2F = 200, SS = 300, SS2M = 100 };
        var vez = new VezMachineDimensionsModel { MachineDiameter = 250 };

        Assert.Equal(979.4f, zav.S2MOffset);
        Assert.Equal(489.7f, zav.C2MOffset);
        Assert.Equal(210.3f, zav.M2FOffset);
        Assert.Equal(239.7f, zav.C2MOffsetSS);
        Assert.Equal(125f, vez.MachineRadius);
    }

    [Fact]
    public void Every_setter_raises_values_changed_even_for_an_equal_value()
    {
        var zav = new ZavMachineDimensionsModel();
        var vez = new VezMachineDimensionsModel();
        var raised = new List<object?>();
        zav.ValuesChanged += (sender, _) => raised.Add(sender);
        vez.ValuesChanged += (sender, _) => raised.Add(sender);

        zav.S2M = 500;
        zav.S2M = 500;
        zav.C2M = 1;
        zav.M2F = 1;
        zav.F2F = 1;
        zav.Fs2Fs = 1;
        zav.Fs2F = 1;
        zav.SS = 1;
        zav.SS2M = 1;
        vez.NumberOfBolts = 8;
        vez.MachineDiameter = 100;

        // Setting S2M twice to 500 counts twice, and the seven other setters bring the total to 9.
        // Listeners can't take the event as proof that a value differs.
        Assert.Equal(9, raised.Count(s => ReferenceEquals(s, zav)));
        Assert.Equal(2, raised.Count(s => ReferenceEquals(s, vez)));
    }
}
