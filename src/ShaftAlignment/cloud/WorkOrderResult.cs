using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using ShaftAlignment.Quelm.MobileApp.Core;
using ShaftAlignment.Zeqo.Halvern.Common.Model.Alignment;

namespace ShaftAlignment.AlignmentClient;

/// <summary>The result object the client hands out; it serves one upload.</summary>
public interface IWorkOrderResult : IDisposable
{
}

/// <summary>
/// One upload of a work order or a machine: a JSON root part describing it, then the report PDF and
/// each measurement's text and picture as parts named by their Content-IDs, sent as one POST whose
/// body is the MIME entity itself (no HTTP content type of its own; its length, measured
/// beforehand, is sent, so the body goes unchunked). The entity is written on a pool task into a
/// <see cref="SlidingBuffer"/> of 65536 bytes in whole slices while the HTTP client reads the other
/// end, so the message is never joined in one block.
/// </summary>
/// <remarks>
/// The send is bounded by an idle time-out (no byte taken by the HTTP side, or no answer after the
/// last, for that long), and in total by the idle time-out plus the upload's size at the slowest
/// steady rate allowed, so a large upload may take long but a server that reads a byte now and
/// then cannot hold it for ever. When the request
/// ends, in any way, the buffer's reading side is closed so the writer stops, and the send waits for
/// the writer before it ends: nothing is disposed while the writer still reads it. A failure of the
/// writer reaches the request as a failed read, so the send fails rather than waiting.
/// </remarks>
public class WorkOrderResult : IWorkOrderResult
{
    /// <summary>The capacity of the streaming buffer between the writer and the HTTP client.</summary>
    public const int StreamingBufferSize = 65536;

    private static readonly TimeSpan WriterStopLimit = TimeSpan.FromSeconds(10);

    private readonly string _BaseUrl;
    private readonly HttpClient _HttpClient;
    private readonly string? bearerToken;
    private readonly CloudClientOptions options;
    private MimeMultipartRelatedBuilder? _mimeDataBuilder;

    public WorkOrderResult(string baseUrl, HttpClient httpClient, string? bearerToken = null, CloudClientOptions? options = null)
    {
        _BaseUrl = baseUrl ?? throw new ArgumentNullException(nameof(baseUrl));
        _HttpClient = httpClient ?? throw new ArgumentNullException(nameof(httpClient));
        this.bearerToken = bearerToken;
        this.options = options ?? new CloudClientOptions();
        _mimeDataBuilder = new MimeMultipartRelatedBuilder();
    }

    public virtual int? WorkOrderId { get; set; }

    public virtual string Name { get; set; } = string.Empty;

    public virtual List<AlignmentData> Measurements { get; set; } = [];

    public virtual AlignmentReport? Report { get; set; }

    public virtual bool IsTransactionFinished { get; protected set; }

    /// <summary>Bytes the HTTP side has taken from the body so far.</summary>
    public long BytesSent { get; private set; }

    /// <summary>Builds the message and posts it; fails (leaving <see cref="IsTransactionFinished"/> false) on any failure or failure status.</summary>
    public virtual async Task SendResultToServer()
    {
        IsTransactionFinished = false;
        var builder = _mimeDataBuilder ?? throw new ObjectDisposedException(nameof(WorkOrderResult));
        FillMimeData(builder);

        var buffer = new SlidingBuffer(StreamingBufferSize, options.Clock);
        var totalLimit = TotalLimit(builder.ContentLength);
        var entityLength = builder.EntityLength;
        using var total = new RequestBound(totalLimit, options.Clock, CancellationToken.None);
        using var idle = new RequestBound(options.UploadIdleTimeout, options.Clock, total.Token);

        // The idle bound starts again as bytes go, at most every tenth of it: a timer change per read is a fixed cost of its own.
        var restartEvery = options.UploadIdleTimeout / 10;
        var restarted = options.Clock.GetTimestamp();
        buffer.DataRead = n =>
        {
            BytesSent += n;
            if (options.Clock.GetElapsedTime(restarted) >= restartEvery)
            {
                restarted = options.Clock.GetTimestamp();
                idle.Restart(options.UploadIdleTimeout);
            }
        };
        var writer = Workers.Run(() => WriteEntity(builder, buffer));
        try
        {
            using var content = new StreamContent(buffer.Reader, StreamingBufferSize);

            // Measured first, so the body goes unchunked; no content type of its own (the MIME lines come first).
            content.Headers.ContentLength = entityLength;
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_BaseUrl + "/Measurement")) { Content = content };
            if (bearerToken is not null)
            {
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearerToken);
            }

            using var response = await _HttpClient.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(true);
            if (!response.IsSuccessStatusCode)
            {
                throw new HttpRequestException("The upload failed: " + HttpAnswers.Describe(response) + ".", null, response.StatusCode);
            }

            IsTransactionFinished = true;
        }
        catch (OperationCanceledException) when (total.TimedOut)
        {
            throw new TimeoutException(string.Format(CultureInfo.InvariantCulture,
                "The upload did not end within {0:0} s (its size at the slowest rate allowed).", totalLimit.TotalSeconds));
        }
        catch (OperationCanceledException) when (idle.TimedOut)
        {
            throw new TimeoutException(string.Format(CultureInfo.InvariantCulture,
                "The upload made no progress for {0} s.", options.UploadIdleTimeout.TotalSeconds));
        }
        finally
        {
            buffer.CloseReader();
            await StopWriter(writer).ConfigureAwait(true);
        }
    }

    // The whole upload may take the idle bound plus its size at the slowest rate allowed.
    private TimeSpan TotalLimit(long bytes) =>
        options.UploadIdleTimeout + TimeSpan.FromSeconds((double)bytes / Math.Max(1, options.UploadMinimumBytesPerSecond));

    /// <summary>Fills the builder: report, measurements, then the JSON root describing them.</summary>
    protected virtual void FillMimeData(MimeMultipartRelatedBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        string? reportCid = null;
        if (Report is { } report)
        {
            reportCid = builder.AddPart(new MemoryStream(report.Report ?? [], writable: false), "application", "octet-stream", true, "Report");
        }

        var alignments = new List<(DateTime Timestamp, string? DataCid, string? ImageCid)>();
        foreach (var measurement in Measurements)
        {
            string? dataCid = null;
            string? imageCid = null;
            if (measurement.MeasurementData is { } data)
            {
                dataCid = builder.AddPart(new MemoryStream(data, writable: false), "text", "plain", false, "Measurements");
            }

            if (measurement.MeasurementImage is { } image)
            {
                imageCid = builder.AddPart(new MemoryStream(image, writable: false), "application", "octet-stream", true, "MeasurementImage");
            }

            alignments.Add((measurement.Timestamp, dataCid, imageCid));
        }

        var root = Quelm.MobileApp.Core.Utilities.JObjectToStream(json =>
        {
            json.WriteStartObject();
            if (WorkOrderId is { } id)
            {
                json.WriteNumber("RelatedWorkOrderId", id);
            }
            else
            {
                json.WriteNull("RelatedWorkOrderId");
            }

            json.WriteString(nameof(Name), Name ?? string.Empty);
            if (Report is { } r)
            {
                json.WriteStartObject(nameof(Report));
                json.WriteString("Timestamp", IsoDate(r.Timestamp));
                json.WriteString("ReportCid", reportCid);
                json.WriteStartArray("AttachedAlignments");
                if (r.AttachedAlignmentData is { Count: > 0 } dates)
                {
                    foreach (var date in dates)
                    {
                        json.WriteStringValue(IsoDate(date));
                    }
                }
                else
                {
                    json.WriteNullValue();
                }

                json.WriteEndArray();
                json.WriteEndObject();
            }

            if (alignments.Count > 0)
            {
                json.WriteStartArray("Alignments");
                foreach (var (timestamp, dataCid, imageCid) in alignments)
                {
                    json.WriteStartObject();
                    json.WriteString("Timestamp", IsoDate(timestamp));
                    if (dataCid is not null)
                    {
                        json.WriteString("MeasurementDataCid", dataCid);
                    }

                    if (imageCid is not null)
                    {
                        json.WriteString("MeasurementImageCid", imageCid);
                    }

                    json.WriteEndObject();
                }

                json.WriteEndArray();
            }

            json.WriteEndObject();
        });
        builder.SetRootPart(root, "application", "json");
    }

    /// <summary>ISO 8601: date, "T", time with up to seven digits of fraction (trailing zeros dropped), and the offset of a local or UTC time.</summary>
    public static string IsoDate(DateTime value) => value.ToString("yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            _mimeDataBuilder?.Dispose();
            _mimeDataBuilder = null;
        }
    }

    private static void WriteEntity(MimeMultipartRelatedBuilder builder, SlidingBuffer buffer)
    {
        try
        {
            builder.WriteTo(buffer.Writer);
            buffer.MarkAsTerminated();
        }
        catch (Exception ex)
        {
            // The reading side learns of it (its read fails); a closed reader already knows.
            buffer.MarkAsFailed(ex);
        }
    }

    private async Task StopWriter(Task writer)
    {
        try
        {
            await writer.WaitAsync(WriterStopLimit, TimeProvider.System).ConfigureAwait(true);
        }
        catch (TimeoutException)
        {
            Platform.Log.Warning("The upload's writer did not stop within " + WriterStopLimit.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s.");
        }
    }
}
