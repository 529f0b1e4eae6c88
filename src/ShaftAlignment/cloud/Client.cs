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
    /// Content-ID) gives <c>LastAlignmentData</c> as UTF-8 text; none without such a part.
    /// </summary>
    public override void ParseWorkOrder(MultipartRelated message, JsonElement header, WorkOrder target)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(target);
        target.MachineName = TextMember(header, "MachineName");
        var cid = TextMember(header, "MeasureCid");
        target.LastAlignmentData = cid is null ? null : Quelm.MobileApp.Core.Utilities.GetContentOfMimePart(message, cid);
    }

    /// <summary>A new result object on this client's HTTP client, carrying a snapshot of the token.</summary>
    public virtual WorkOrderResult WorkorderResult() => new(_Server.ToString() + BaseUrl, _HttpClient, TokenSnapshot, Options);
}
