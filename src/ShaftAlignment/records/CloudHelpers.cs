using System.Globalization;
using System.Text;
using Platform;
using ShaftAlignment.AlignmentClient;
using ShaftAlignment.Zeqo.Halvern.Common.Model.Alignment;

namespace ShaftAlignment;

/// <summary>A report of a folder: its bytes, the times of its pictures (none without its ".pdf.meta") and its time.</summary>
public readonly record struct PdfReportInfo(byte[]? PdfByteArray, List<DateTime>? DataTimestamps, DateTime CreationTime);

/// <summary>
/// The folder tree of the records under the app's data folder, the work-order files and the
/// gathering of a folder's records for upload. No state of its own.
/// <code>
/// data/UnspecifiedMeasurements/            DefaultSavePath (created on use)
/// data/LocalMachines/Mdir_&lt;machine&gt;/      LocalMachineSavePath(name)
/// data/Users/&lt;UserFolderName&gt;/WOdir&lt;id&gt;/ WorkOrderSavePath(id)
/// </code>
/// Every folder built from a name checks the name (<see cref="RecordNames"/>) and that the path
/// stays under its parent.
/// </summary>
public static class CloudHelpers
{
    public const string woDoneFileName = "workorder.done";
    public const string machineDataFileName = "machine.data";
    public const string workOrderDataFileName = "work.order";

    /// <summary>The picture of a local machine, beside its "machine.data".</summary>
    public const string MachineImageFileName = "machine.image";

    public const string UnspecifiedFolderName = "UnspecifiedMeasurements";
    public const string MachinesFolderName = "LocalMachines";
    public const string UsersFolderName = "Users";
    public const string MachineFolderPrefix = "Mdir_";
    public const string WorkOrderFolderPrefix = "WOdir";

    /// <summary>
    /// The logged-in cloud user's name ("" when nobody is logged in). The web session sets the
    /// source; until then nobody is logged in.
    /// </summary>
    public static Func<string?> UserNameSource { get; set; } = () => string.Empty;

    /// <summary>The app's data folder.</summary>
    public static string DataFolder => DataRoots.PrivateData;

    /// <summary>data folder/"UnspecifiedMeasurements", created when missing.</summary>
    public static string DefaultSavePath
    {
        get
        {
            var path = Path.Combine(DataFolder, UnspecifiedFolderName);
            Directory.CreateDirectory(path);
            return path;
        }
    }

    public static string UnspecSavePath => DefaultSavePath;

    /// <summary>data folder/"LocalMachines" (not created here).</summary>
    public static string MachineSavePath => Path.Combine(DataFolder, MachinesFolderName);

    /// <summary>data folder/"Users"/<see cref="UserFolderName"/> (not created here).</summary>
    public static string UserSavePath => Path.Combine(DataFolder, UsersFolderName, UserFolderName);

    /// <summary>
    /// The user's folder name: the user name with only letters, digits, "-", "_" and "." kept (every
    /// other character, "@" too, becomes "_"), followed by the fixed hash of the unchanged name in
    /// hexadecimal, so two names that differ only in replaced characters still get their own folders.
    /// </summary>
    public static string UserFolderName => FolderNameOf(UserNameSource() ?? string.Empty);

    /// <summary>The folder name of <paramref name="userName"/> (see <see cref="UserFolderName"/>).</summary>
    public static string FolderNameOf(string userName)
    {
        ArgumentNullException.ThrowIfNull(userName);
        var builder = new StringBuilder(userName.Length + 8);
        foreach (var c in userName)
        {
            builder.Append(char.IsLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_');
        }

        var hash = StableHash(userName);
        builder.Append(hash < 0
            ? ((uint)hash).ToString("X8", CultureInfo.InvariantCulture)
            : hash.ToString("X2", CultureInfo.InvariantCulture));
        return builder.ToString();
    }

    /// <summary>
    /// The fixed 32-bit string hash: h1 = h2 = 5381; characters in pairs, h1 = h1·33 ^ c0 and
    /// h2 = h2·33 ^ c1, stopping at a NUL character or the end; the hash is h1 + h2·1566083941.
    /// </summary>
    public static int StableHash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        uint h1 = 5381, h2 = 5381;
        for (var i = 0; i < text.Length; i += 2)
        {
            var c0 = text[i];
            if (c0 == '\0')
            {
                break;
            }

            h1 = unchecked((h1 * 33) ^ c0);
            if (i + 1 >= text.Length || text[i + 1] == '\0')
            {
                break;
            }

            h2 = unchecked((h2 * 33) ^ text[i + 1]);
        }

        return unchecked((int)(h1 + (h2 * 1566083941u)));
    }

    /// <summary><see cref="UserSavePath"/>/"WOdir" + the id in decimal.</summary>
    public static string WorkOrderSavePath(int id) =>
        Path.Combine(UserSavePath, WorkOrderFolderPrefix + id.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// <see cref="MachineSavePath"/>/"Mdir_" + the name. A name that fails the name rule is refused
    /// with an <see cref="ArgumentException"/> (check it with <see cref="TryLocalMachineSavePath"/>).
    /// </summary>
    public static string LocalMachineSavePath(string name) =>
        TryLocalMachineSavePath(name, out var path)
            ? path
            : throw new ArgumentException($"The machine name \"{RecordNames.Printable(name)}\" cannot name a folder: {RecordNames.Refusal(name)}", nameof(name));

    /// <summary>The machine's folder, or false when the name fails the name rule.</summary>
    public static bool TryLocalMachineSavePath(string? name, out string path)
    {
        path = string.Empty;
        if (!RecordNames.IsAcceptable(name))
        {
            return false;
        }

        path = RecordNames.Join(MachineSavePath, MachineFolderPrefix + name) ?? string.Empty;
        return path.Length > 0;
    }

    /// <summary>The "WOdir*" folders of <see cref="UserSavePath"/>, in name order; empty when it does not exist.</summary>
    public static List<string> GetLocalWorkOrderDirectories() => SubFolders(UserSavePath, WorkOrderFolderPrefix + "*");

    /// <summary>The "Mdir_*" folders of <see cref="MachineSavePath"/>, in name order; empty when it does not exist.</summary>
    public static List<string> GetLocalMachineDirectories() => SubFolders(MachineSavePath, MachineFolderPrefix + "*");

    /// <summary>A work order's "machine.data" and "work.order", in the order a fetch swaps them in: "work.order" last.</summary>
    public static string[] WorkOrderFiles(string folder) =>
        [Path.Combine(folder, machineDataFileName), Path.Combine(folder, workOrderDataFileName)];

    /// <summary>
    /// Settles every work-order folder of the data folder <paramref name="data"/> whose fetch was cut
    /// off while its two files were being swapped in: all new, or all as they were
    /// (<see cref="RecordText.SettleTogether"/>). Runs when the application starts.
    /// </summary>
    public static void SettleCutWorkOrders(string data)
    {
        ArgumentException.ThrowIfNullOrEmpty(data);
        foreach (var user in RecordFiles.List(Path.Combine(data, UsersFolderName), directories: true))
        {
            foreach (var folder in RecordFiles.List(user.Path, directories: true, WorkOrderFolderPrefix + "*"))
            {
                try
                {
                    RecordText.SettleTogether(WorkOrderFiles(folder.Path));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"The work order folder {LogText.Printable(folder.Name)}, cut off while it was stored, could not be settled: {ex.Message}");
                }
            }
        }
    }

    /// <summary>True when the folder holds a "work.order" file.</summary>
    public static bool IsWorkOrderPath(string folder) => File.Exists(Path.Combine(folder, workOrderDataFileName));

    /// <summary>The text after <see cref="MachineSavePath"/>/"Mdir_" when the path holds that prefix, else "".</summary>
    public static string getMachineName(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var prefix = Path.Combine(MachineSavePath, MachineFolderPrefix);
        var at = folder.IndexOf(prefix, StringComparison.Ordinal);
        return at < 0 ? string.Empty : folder[(at + prefix.Length)..];
    }

    /// <summary>
    /// Writes the six lines of "work.order" (id, title, due date or an empty line, creator,
    /// description, machine name) over any existing file. Line breaks and TABs in the texts become
    /// blanks so every field stays on its line; the due date is written with the invariant culture.
    /// </summary>
    public static bool writeWoToFile(WorkOrder wo, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        RecordText.WriteLines(path, WorkOrderLines(wo));
        return true;
    }

    /// <summary>The six lines of "work.order" (see <see cref="writeWoToFile"/>).</summary>
    public static List<string> WorkOrderLines(WorkOrder wo)
    {
        ArgumentNullException.ThrowIfNull(wo);
        return
        [
            wo.Id.ToString(CultureInfo.InvariantCulture),
            RecordText.OneLine(wo.Title),
            wo.DueDate is { } due ? RecordDates.ToFileText(due) : string.Empty,
            RecordText.OneLine(wo.CreatorName),
            RecordText.OneLine(wo.Description),
            RecordText.OneLine(wo.MachineName),
        ];
    }

    /// <summary>
    /// The work order of a "work.order" file; none when the file does not exist or its first line is
    /// not a number (logged). A due date that cannot be read gives no due date, with a warning.
    /// </summary>
    public static WorkOrder? readWoFromFile(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var lines = RecordFiles.ReadAllLines(path);
        string Line(int i) => i < lines.Length ? lines[i] : string.Empty;
        if (!int.TryParse(Line(0).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            Log.Warning($"The work order file {path} has no number on its first line; it is not read.");
            return null;
        }

        DateTime? due = null;
        if (Line(2).Trim().Length > 0)
        {
            if (RecordDates.TryParse(Line(2), out var moment))
            {
                due = moment;
            }
            else
            {
                Log.Warning($"The due date \"{RecordNames.Printable(Line(2))}\" of {path} cannot be read; the work order has no due date.");
            }
        }

        return new WorkOrder
        {
            Id = id,
            Title = Line(1),
            DueDate = due,
            CreatorName = Line(3),
            Description = Line(4),
            MachineName = lines.Length > 5 ? lines[5] : null,
        };
    }

    /// <summary>
    /// Writes the placeholder "machine.data" of a work order without measurement data into
    /// <paramref name="folder"/>, over any existing one; a failure is logged as "Save text file failed "
    /// and gives false.
    /// </summary>
    public static bool CreateDummyDataFile(string folder, string? machineName)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var target = RecordNames.Join(folder, machineDataFileName);
        return target is not null && MeasurementFile.TryWrite(target, DummyDataLines(machineName));
    }

    /// <summary>The lines of the placeholder "machine.data" (see <see cref="CreateDummyDataFile"/>).</summary>
    public static List<string> DummyDataLines(string? machineName)
    {
        var isMetric = AppModel.IsMetric();
        var lines = MeasurementFile.MachineDataHeader(
            string.IsNullOrEmpty(machineName) ? "UnknownMachine" : machineName, isMetric, Context.GetModel()?.ToleranceLevel ?? 1);
        foreach (var key in new[] { "Dist S-M", "Dist C-M", "Dist M-F", "Dist F-F" })
        {
            lines.Add(key + "\t" + MeasurementFile.Distance(float.NaN, isMetric));
        }

        lines.Add("Diameter C\t" + MeasurementFile.DiameterText(AngleErrorFormat.GetPerDistText(isMetric)));
        MeasurementFile.AddEmptyResult(lines);
        return lines;
    }

    /// <summary>
    /// The newest run of complete measurements of a folder, newest first: the texts by last-write
    /// time; the collection stops at the first soft-foot text (line 8 or 9 holds "Soft") and at the
    /// first text without a ".png" or ".jpg" picture (<see cref="UploadGathering"/>).
    /// </summary>
    public static List<AlignmentData> getMeasurements(string folder) => UploadGathering.Of(folder).ReadMeasurements();

    /// <summary>The machine file as the only measurement, without picture; none when it does not exist.</summary>
    public static List<AlignmentData>? getMachineData(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        return [new AlignmentData { Timestamp = File.GetLastWriteTime(path), MeasurementData = RecordFiles.ReadAllBytes(path, RecordFiles.MaxRecordBytes) }];
    }

    /// <summary>The report of a folder for upload (see <see cref="getPdf"/>).</summary>
    public static AlignmentReport getReport(string folder) => UploadGathering.Of(folder).ReadReport();

    /// <summary>
    /// The newest "*.pdf" of the folder with the picture times of its own ".pdf.meta" (the same name
    /// + ".meta"; none without one); without a report no bytes, no times and the earliest date.
    /// </summary>
    public static PdfReportInfo getPdf(string folder) => UploadGathering.Of(folder).ReadPdf();

    /// <summary>The dates of a ".pdf.meta" file, one a line; a line that is not a date is skipped with a warning.</summary>
    public static List<DateTime> readPdfMetaFile(string path) => UploadGathering.ReadMetaFile(path);

    private static List<string> SubFolders(string folder, string pattern) =>
        Directory.Exists(folder) ? [.. Directory.GetDirectories(folder, pattern).Order(StringComparer.Ordinal)] : [];
}
