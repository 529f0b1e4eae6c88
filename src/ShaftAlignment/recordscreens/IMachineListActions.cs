using System.Collections;
using ShaftAlignment.LocalWorkOrders;

namespace ShaftAlignment.WidgetControls;

/// <summary>What the list's rows ask of the list controller.</summary>
public interface IMachineListActions
{
    void LaunchPdfManager(LocalWorkOrder wo);

    void DeleteMachine(string name);

    void DeleteWorkOrder(int id);

    /// <summary>Deletes the row's listed folder (a machine's or a work order's).</summary>
    void DeleteRow(LocalWorkOrder wo);

    void SetWorkOrderDone(LocalWorkOrder wo);

    /// <summary>The upload routine of one row.</summary>
    IEnumerator Upload(LocalWorkOrder wo);

    /// <summary>Whether the cloud user is logged in (the upload button is usable only then).</summary>
    bool IsUserLogged { get; }

    /// <summary>Whether the folder holds a measurement that an upload would send.</summary>
    bool HasMeasurements(string folder);

    /// <summary>The folder of a row when the list was not told which one it was listed from.</summary>
    string FolderOf(LocalWorkOrder wo);

    /// <summary>Runs a routine on the controller.</summary>
    void Run(IEnumerator routine);
}
