namespace ShaftAlignment.LocalWorkOrders;

/// <summary>
/// One machine or work order read back from its "machine.data". Only the distances and the target
/// values live here so far; the reader and the other fields join them.
/// </summary>
public partial class LocalWorkOrder
{
    /// <summary>The distances, in millimetres.</summary>
    public Distance Distances { get; set; } = new();

    /// <summary>The feet target values, in millimetres.</summary>
    public TargetValuesFeet TVFeet { get; set; } = new();

    /// <summary>The coupling target values.</summary>
    public TargetValuesCoupling TVCoupling { get; set; } = new();
}

/// <summary>The distances of a work order, in millimetres; NaN when absent.</summary>
public sealed class Distance
{
    public float S2M { get; set; } = float.NaN;

    public float C2M { get; set; } = float.NaN;

    public float M2F { get; set; } = float.NaN;

    public float F2F { get; set; } = float.NaN;

    public float Fs2Fs { get; set; } = float.NaN;

    public float Fs2F { get; set; } = float.NaN;

    /// <summary>The coupling diameter.</summary>
    public float Diameter { get; set; } = float.NaN;

    public float Ss { get; set; } = float.NaN;

    public float SsM { get; set; } = float.NaN;
}

/// <summary>The feet target values of a work order, in millimetres; NaN when absent. Feet along the shafts: FS2, FS1, F1 (M1), F2 (M2).</summary>
public sealed class TargetValuesFeet
{
    public float TOVFS2 { get; set; } = float.NaN;

    public float TOVFS1 { get; set; } = float.NaN;

    public float TOVFM1 { get; set; } = float.NaN;

    public float TOVFM2 { get; set; } = float.NaN;

    public float TOHFS2 { get; set; } = float.NaN;

    public float TOHFS1 { get; set; } = float.NaN;

    public float TOHFM1 { get; set; } = float.NaN;

    public float TOHFM2 { get; set; } = float.NaN;
}

/// <summary>The coupling target values of a work order (angles as written in the file, offsets in mm); NaN when absent.</summary>
public sealed class TargetValuesCoupling
{
    public float TOVA { get; set; } = float.NaN;

    public float TOVO { get; set; } = float.NaN;

    public float TOHA { get; set; } = float.NaN;

    public float TOHO { get; set; } = float.NaN;
}
