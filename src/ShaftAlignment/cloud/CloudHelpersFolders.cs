/*
 * Gives upload code an instance of IUploadFolders over static folder readers: the four folder
 * methods pass their argument on unchanged and hand back what they get, and the class holds no
 * state. CheckWorkorderResult stands apart from them. It reads a finished WorkOrderResult and
 * writes its contents to the log, so missing data shows up there as warnings and not in the return
 * value.
 */
using System.Globalization;
using Platform;
using ShaftAlignment.AlignmentClient;
using ShaftAlignment.Zeqo.Halvern.Common.Model.Alignment;

namespace ShaftAlignment;

/// <summary>What the upload reads from a folder, through the folder layout (<see cref="CloudHelpers"/>).</summary>
public sealed class CloudHelpersFolders : IUploadFolders
{
    public List<AlignmentData> getMeasurements(string folder) => CloudHelpers.getMeasurements(folder);

    /// <summary>
    /// Unlike getMeasurements, this may return null, so a caller must handle null as well as an
    /// empty list.
    /// </summary>
    public List<AlignmentData>? getMachineData(string path) => CloudHelpers.getMachineData(path);

    public AlignmentReport getReport(string folder) => CloudHelpers.getReport(folder);

    public UploadGathering Gather(string folder) => UploadGathering.Of(folder);

    /// <summary>The log dump before sending: what the result holds, part by part; true in every case.</summary>
    public bool CheckWorkorderResult(WorkOrderResult result)
    {
        // Only a null result is rejected here; null parts inside it are logged and the walk goes
        // on.
        ArgumentNullException.ThrowIfNull(result);
        Log.Info("Validating basic info");
        Log.Info("        result Name: " + ServerText.ForLog(result.Name));
        // Without a work order id the line is still written, ending after the colon.
        Log.Info("        result WO ID: " + (result.WorkOrderId?.ToString(CultureInfo.InvariantCulture) ?? string.Empty));
        Log.Info("Validating attached measurements");
        foreach (var m in result.Measurements)
        {
            Log.Info("        attached measurement id: " + m.Id.ToString(CultureInfo.InvariantCulture));
            Log.Info("        attached measurement timestamp: " + m.Timestamp.ToString("o", CultureInfo.InvariantCulture));
            if (m.MeasurementData is null)
            {
                Log.Warning("        attached measurement Data == null");
            }
            else
            {
                // Logs the length, not the content. Data that is present but empty gives "size: 0"
                // at info level; only null gives the warning.
                Log.Info("        attached measurement Data size: " + m.MeasurementData.Length.ToString(CultureInfo.InvariantCulture));
            }

            if (m.MeasurementImage is null)
            {
                Log.Warning("        attached measurement Image == null");
            }
            else
            {
                Log.Info("        attached measurement Image size: " + m.MeasurementImage.Length.ToString(CultureInfo.InvariantCulture));
            }
        }

        Log.Info("Validating attached report");
        // A result without a report logs just the heading above, with no warning.
        if (result.Report is { } report)
        {
            if (report.Report is null)
            {
                Log.Warning("        report PDF == null");
            }
            else
            {
                Log.Info("        report PDF size: " + report.Report.Length.ToString(CultureInfo.InvariantCulture));
            }

            Log.Info("        report time:" + report.Timestamp.ToString("o", CultureInfo.InvariantCulture));
            if (report.AttachedAlignmentData is null)
            {
                Log.Warning("        report attached image timestamps == null");
            }
            else
            {
                Log.Info("        report attached image timestamps:");
                // An empty list leaves the heading with no timestamps under it, which tells it
                // apart from the null case.
                foreach (var date in report.AttachedAlignmentData)
                {
                    Log.Info("                timestamp:" + date.ToString("o", CultureInfo.InvariantCulture));
                }
            }
        }

        return true;
    }
}
