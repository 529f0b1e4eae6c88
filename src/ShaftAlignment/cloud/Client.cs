using System.Globalization;
using System.Text.Json;
using MimeKit;
using ShaftAlignment.Quelm.MobileApp.Core;

namespace ShaftAlignment.AlignmentClient;

/// <summary>The alignment server's client: its API root, the work order's machine and measurement text, and the upload.</summary>
public class Client : ClientBase<WorkOrder>
{
    public Client(Uri server, CloudClientOptions? options = null)
        : base(server, options)
    {
    }

    public override string BaseUrl => "Zeqo.Halvern.Server.Services/KIVAlign/api/v1";

    /// <summary>
    /// <c>MachineName</c> from the header; the part named by "MeasureCid" (searched in order, exact
    /// Content-ID) gives <c>LastAlignmentData</c> as UTF-8 text; none without such a part. A
    /// measurement part larger than a record text may be (<see cref="CloudClientOptions.MaxMeasurementTextBytes"/>)
    /// fails the work order: stored, it could never be read.
    /// </summary>
    public override void ParseWorkOrder(MultipartRelated message, JsonElement header, WorkOrder target)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(target);
        target.MachineName = TextMember(header, "MachineName");
        var cid = TextMember(header, "MeasureCid");
        if (cid is null)
        {
            target.LastAlignmentData = null;
            return;
        }

        var part = message.OfType<MimePart>().FirstOrDefault(p => string.Equals(p.ContentId, cid, StringComparison.Ordinal));
        if (part?.Content?.Stream is { } content && content.Length > Options.MaxMeasurementTextBytes)
        {
            throw new FormatException(string.Format(CultureInfo.InvariantCulture,
                "The measurement text of the work order {0} has {1} bytes, more than the {2} a record may hold.",
                target.Id, content.Length, Options.MaxMeasurementTextBytes));
        }

        target.LastAlignmentData = Quelm.MobileApp.Core.Utilities.GetContentOfMimePart(message, cid);
    }

    /// <summary>A new result object on this client's HTTP client, carrying a snapshot of the token.</summary>
    public virtual WorkOrderResult WorkorderResult() => new(_Server.ToString() + BaseUrl, _HttpClient, TokenSnapshot, Options);
}
