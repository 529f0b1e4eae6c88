using Platform;

namespace ShaftAlignment.WidgetControls;

/// <summary>
/// The widgets of a row: date, name, description, the two icons, the PDF, delete, set-done and
/// upload buttons and the machine picture. The list lends a face to each row near the viewport and
/// takes it back when the row scrolls away, so a long list costs only the faces in view.
/// </summary>
public class MachineRowFace : Component
{
    public Text? _date { get; set; }

    public Text? _machineName { get; set; }

    public Text? _description { get; set; }

    public WorkOrderStatus? _workOrderStatus { get; set; }

    public WorkOrderSyncStatus? _workOrderSyncStatus { get; set; }

    public Platform.Button? PdfButton { get; set; }

    public Platform.Button? DeleteButton { get; set; }

    public Platform.Button? SetDoneButton { get; set; }

    public Platform.Button? UploadButton { get; set; }

    public Image? Image { get; set; }

    /// <summary>The row that shows this face now.</summary>
    public MachineListItem? Row { get; internal set; }

    /// <summary>Connects the buttons to whichever row shows the face.</summary>
    public void Wire()
    {
        void On(Platform.Button? button, Action<MachineListItem> handler)
        {
            if (button is not null)
            {
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() =>
                {
                    if (Row is { } row)
                    {
                        handler(row);
                    }
                });
            }
        }

        On(PdfButton, r => r.OnPdfButtonClicked());
        On(DeleteButton, r => r.OnDeleteButtonClicked());
        On(SetDoneButton, r => r.OnSetDoneButtonClicked());
        On(UploadButton, r => r.OnUploadButtonClicked());
    }
}
