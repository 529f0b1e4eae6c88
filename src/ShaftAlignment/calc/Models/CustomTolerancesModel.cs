using System.Globalization;
using Platform;

namespace ShaftAlignment.Models;

/// <summary>
/// The user's own tolerances, kept in the preference store, and one temporary tolerance taken from a
/// work order (never stored). The table is loaded when the record is enabled.
/// </summary>
public class CustomTolerancesModel : DataAsset
{
    public const string CountKey = "CustomTolCount";
    public const string LabelKey = "CustomTolLabel";
    public const string AngleKey = "CustomTolAngle";
    public const string OffsetKey = "CustomTolOffset";

    /// <summary>More rows than any table can show; a larger stored count is taken as damaged.</summary>
    internal const int MaxStoredRows = 1000;

    private bool loading;

    /// <summary>The stored tolerances, in stored order.</summary>
    public List<CustomTolerance> CustomToleranceTable { get; private set; } = [];

    /// <summary>The tolerance of the open work order when it matches no row; never stored.</summary>
    public CustomTolerance? TemporaryTolerance { get; set; }

    /// <summary>Appends a row and saves the table; gives the new row's index.</summary>
    public int AddTolerance(string? label, float angle, float offset)
    {
        CustomToleranceTable.Add(new CustomTolerance(label, angle, offset));
        if (!loading)
        {
            SaveTolerances();
        }

        return CustomToleranceTable.Count - 1;
    }

    /// <summary>Replaces a row and saves; a negative index sets the temporary tolerance instead.</summary>
    public void EditTolerance(int index, string label, float angle, float offset)
    {
        if (index >= CustomToleranceTable.Count)
        {
            Log.Warning("Index error in CustomToleranceModel.EditTolerance");
            return;
        }

        if (index < 0)
        {
            TemporaryTolerance = new CustomTolerance(label, angle, offset);
            return;
        }

        var row = CustomToleranceTable[index];
        row.Label = label;
        row.Angle = angle;
        row.Offset = offset;
        SaveTolerances();
    }

    public void DeleteTolerance(int index)
    {
        if (index < 0 || index >= CustomToleranceTable.Count)
        {
            Log.Warning("Index error in CustomToleranceModel.DeleteTolerance");
            return;
        }

        CustomToleranceTable.RemoveAt(index);
        SaveTolerances();
    }

    /// <summary>The row, or null (with a warning) for an index outside the table.</summary>
    public CustomTolerance? GetTolerance(int index)
    {
        if (index < 0 || index >= CustomToleranceTable.Count)
        {
            Log.Warning("Index error in CustomToleranceModel.GetTolerance");
            return null;
        }

        return CustomToleranceTable[index];
    }

    public int GetNumberOfTolerances() => CustomToleranceTable.Count;

    /// <summary>
    /// Writes the table. The count goes to 0 first and grows only after each row's keys are written,
    /// so the stored count never names a row that is not there. Keys of rows beyond the count stay
    /// in the store, unread. The keys reach the disk in one write: a store that writes every change
    /// at once would otherwise hold the count 0 first, and a kill then would lose every row.
    /// </summary>
    public void SaveTolerances()
    {
        Preferences.Together(() =>
        {
            Preferences.SetInt(CountKey, 0);
            for (var i = 0; i < CustomToleranceTable.Count; i++)
            {
                var row = CustomToleranceTable[i];
                Preferences.SetString(Key(LabelKey, i), row.Label);
                Preferences.SetFloat(Key(AngleKey, i), row.Angle);
                Preferences.SetFloat(Key(OffsetKey, i), row.Offset);
                Preferences.SetInt(CountKey, i + 1);
            }
        });
        Preferences.Save();
    }

    protected override void OnEnable() => Load();

    /// <summary>
    /// Reads the stored rows. Loading never writes: a process killed while loading leaves the store
    /// as it was. A row none of whose keys is stored, or one whose key holds another kind of value,
    /// cannot be read and is skipped, with one warning for all such rows.
    /// </summary>
    private void Load()
    {
        CustomToleranceTable = [];

        var count = Preferences.GetInt(CountKey, 0);
        if (count > MaxStoredRows)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Stored custom tolerance count {count} is out of range; loading the first {MaxStoredRows}."));
            count = MaxStoredRows;
        }

        loading = true;
        var skipped = 0;
        var firstSkipped = -1;
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (TryReadRow(i, out var label, out var angle, out var offset))
                {
                    AddTolerance(label, angle, offset);
                }
                else
                {
                    skipped++;
                    firstSkipped = firstSkipped < 0 ? i : firstSkipped;
                }
            }
        }
        finally
        {
            loading = false;
        }

        if (skipped > 0)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Skipped {skipped} stored custom tolerance row(s) that could not be read, the first at index {firstSkipped}."));
        }
    }

    private static bool TryReadRow(int index, out string label, out float angle, out float offset)
    {
        var labelKey = Key(LabelKey, index);
        var angleKey = Key(AngleKey, index);
        var offsetKey = Key(OffsetKey, index);
        label = Preferences.GetString(labelKey, string.Empty);
        angle = Preferences.GetFloat(angleKey, 0f);
        offset = Preferences.GetFloat(offsetKey, 0f);
        var anyStored = Preferences.HasKey(labelKey) || Preferences.HasKey(angleKey) || Preferences.HasKey(offsetKey);
        return anyStored && IsTextOrMissing(labelKey) && IsFloatOrMissing(angleKey) && IsFloatOrMissing(offsetKey);
    }

    // A key of another kind reads as the caller's default, so two different defaults tell it apart.
    private static bool IsTextOrMissing(string key) =>
        !Preferences.HasKey(key) || Preferences.GetString(key, "a") == Preferences.GetString(key, "b");

    private static bool IsFloatOrMissing(string key) =>
        !Preferences.HasKey(key) || BitConverter.SingleToInt32Bits(Preferences.GetFloat(key, 1f)) == BitConverter.SingleToInt32Bits(Preferences.GetFloat(key, 2f));

    private static string Key(string prefix, int index) => prefix + index.ToString(CultureInfo.InvariantCulture);
}
