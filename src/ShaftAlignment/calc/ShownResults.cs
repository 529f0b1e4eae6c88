namespace ShaftAlignment;

/// <summary>
/// The results as the result screen and its picture show them. The calculations return 0 for a
/// result that comes out NaN; here such a result stays NaN, and so does every value derived from
/// it (an offset from its angle, the spacer angles and the feet from the angle and the offset),
/// so a value that is not known reads "?" and is not graded.
/// </summary>
public readonly record struct ShownResults(
    float VA, float VO, float HA, float HO, float VA1, float VA2, float HA1, float HA2, float F1V, float F2V, float F1H, float F2H)
{
    public static ShownResults Now()
    {
        var (va, vo, ha, ho) = Coupling.ResultsAsComputed();
        var vertical = !float.IsNaN(va) && !float.IsNaN(vo);
        var horizontal = !float.IsNaN(ha) && !float.IsNaN(ho);
        return new ShownResults(
            va,
            vertical ? vo : float.NaN,
            ha,
            horizontal ? ho : float.NaN,
            vertical ? SpacerShaft.getVA1Result() : float.NaN,
            vertical ? SpacerShaft.getVA2Result() : float.NaN,
            horizontal ? SpacerShaft.getHA1Result() : float.NaN,
            horizontal ? SpacerShaft.getHA2Result() : float.NaN,
            vertical ? Feet.GetF1V() : float.NaN,
            vertical ? Feet.GetF2V() : float.NaN,
            horizontal ? Feet.GetF1H() : float.NaN,
            horizontal ? Feet.GetF2H() : float.NaN);
    }
}
