namespace ShaftAlignment.Zeqo.Halvern.Common.Model.Alignment;

/// <summary>One measurement of an upload: its time, its text and its picture.</summary>
public sealed class AlignmentData
{
    /// <summary>Never set by the application.</summary>
    public int Id { get; set; }

    public DateTime Timestamp { get; set; }

    public byte[]? MeasurementImage { get; set; }

    public byte[]? MeasurementData { get; set; }
}

/// <summary>The report of an upload: its time, the PDF, and the times of the pictures in it.</summary>
public sealed class AlignmentReport
{
    public DateTime Timestamp { get; set; }

    public byte[]? Report { get; set; }

    public List<DateTime>? AttachedAlignmentData { get; set; }
}
