/*
 * Sends work order results through the client to a simulated server and checks what arrived, or
 * that nothing was kept when the transfer failed. InitializeAsync logs the inherited client in; a
 * test then fills a WorkOrderResult, calls SendResultToServer and compares server.Uploads with its
 * input. Tests that need other time bounds, a virtual clock or a broken body part create their own
 * client and log it in before asking it for a result. Server faults are set before the send they
 * are meant to hit. The nested classes at the end supply the paced transport and the failing part.
 */
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Platform;
using ShaftAlignment.AlignmentClient;
using ShaftAlignment.Quelm.MobileApp.Core;
using ShaftAlignment.Zeqo.Halvern.Common.Model.Alignment;
using ShaftAlignment.Tests.Fixtures;
using Simulation.Cloud;

namespace ShaftAlignment.Tests.Cloud;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("App")]
public sealed class UploadTests() : CloudServerTestBase("anna", "pw-anna-1", TimeSpan.FromSeconds(1))
{
    /// <summary>
    /// Real time, also in the test that gives the client a virtual clock, so a hung upload still
    /// ends the test.
    /// </summary>
    private static readonly TimeSpan HardLimit = TimeSpan.FromSeconds(60);

    public override async Task InitializeAsync()
    {
        // Must come first, since the login below needs the client and the server.
        await base.InitializeAsync();
        Assert.True(await client.Login("anna", "pw-anna-1"));
    }

    [Fact]
    public async Task A_report_and_three_measurements_arrive_part_by_part_byte_equal()
    {
        // The seeds differ between the report and the pictures, so parts that were swapped would
        // not compare equal.
        var pdf = Bytes(150_000, 1);
        var measurements = Enumerable.Range(0, 3).Select(i => new AlignmentData
        {
            Timestamp = new DateTime(2026, 3, 4, 10, 11, 12 + i, DateTimeKind.Local).AddTicks(1_234_500),
            MeasurementData = Encoding.UTF8.GetBytes($"Machine name:\tPump {i}\nUnit:\tmm\n"),
            MeasurementImage = Bytes(70_000 + (i * 1000), 10 + i),
        }).ToList();
        using var result = client.WorkorderResult();
        result.WorkOrderId = 17;
        result.Name = string.Empty;
        result.Measurements = measurements;
        result.Report = new AlignmentReport
        {
            Timestamp = new DateTime(2026, 3, 4, 10, 20, 0, DateTimeKind.Local),
            Report = pdf,
            AttachedAlignmentData = [new DateTime(2026, 3, 4, 10, 5, 1), new DateTime(2026, 3, 4, 10, 6, 2)],
        };

        await result.SendResultToServer().WaitAsync(HardLimit);

        Assert.True(result.IsTransactionFinished);
        var upload = Assert.Single(server.Uploads);
        // The multipart type is not sent as the content type of the HTTP request; it is checked on
        // the entity's own header below.
        Assert.Null(upload.HttpContentType);
        Assert.True(upload.HadBearerToken);
        // The login made requests as well, so the upload is the last one.
        Assert.Equal("application/json", server.Requests[^1].Accept);
        Assert.Equal("1.0", upload.MimeVersion?.Trim());
        Assert.StartsWith("multipart/related; boundary=", upload.EntityContentType.Trim(), StringComparison.Ordinal);
        Assert.Contains("start-info=\"application/json\"; type=\"application/json\"", upload.EntityContentType, StringComparison.Ordinal);
        // Without a start parameter, a reader of multipart/related takes the first part as the
        // root, so the JSON has to stay in front. The text "start-info=" does not match this
        // search.
        Assert.DoesNotContain("start=", upload.EntityContentType, StringComparison.Ordinal);

        // The root: BOM, compact JSON, members in order.
        Assert.Equal("application/json", upload.Root.ContentType);
        // The three bytes are the UTF-8 byte order mark, checked on the raw content.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, upload.Root.Content[..3]);
        using var json = JsonDocument.Parse(upload.RootJson);
        var root = json.RootElement;
        // Compares the order as well as the names, so moving a member in the JSON breaks this
        // test.
        Assert.Equal(["RelatedWorkOrderId", "Name", "Report", "Alignments"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(17, root.GetProperty("RelatedWorkOrderId").GetInt32());
        Assert.Equal(string.Empty, root.GetProperty("Name").GetString());
        var report = root.GetProperty("Report");
        Assert.Equal(WorkOrderResult.IsoDate(result.Report.Timestamp), report.GetProperty("Timestamp").GetString());
        Assert.Equal(["2026-03-04T10:05:01", "2026-03-04T10:06:02"], report.GetProperty("AttachedAlignments").EnumerateArray().Select(e => e.GetString()));
        // The JSON holds only a content id; the bytes are in the part with that id. A wrong id
        // would bring up another part or none.
        var reportPart = upload.Part(report.GetProperty("ReportCid").GetString()!);
        Assert.Equal(pdf, reportPart.Content);
        Assert.Equal(("application/octet-stream", "Report", "binary"), (reportPart.ContentType, reportPart.Description, reportPart.TransferEncoding));

        var alignments = root.GetProperty("Alignments").EnumerateArray().ToArray();
        Assert.Equal(3, alignments.Length);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(WorkOrderResult.IsoDate(measurements[i].Timestamp), alignments[i].GetProperty("Timestamp").GetString());
            var text = upload.Part(alignments[i].GetProperty("MeasurementDataCid").GetString()!);
            var image = upload.Part(alignments[i].GetProperty("MeasurementImageCid").GetString()!);
            Assert.Equal(measurements[i].MeasurementData, text.Content);
            // The text part is expected without a transfer encoding, unlike the report and the
            // pictures, which are marked binary.
            Assert.Equal(("text/plain", "Measurements", (string?)null), (text.ContentType, text.Description, text.TransferEncoding));
            Assert.Equal(measurements[i].MeasurementImage, image.Content);
            Assert.Equal(("application/octet-stream", "MeasurementImage", "binary"), (image.ContentType, image.Description, image.TransferEncoding));
        }

        // Root, report, then each measurement's text and picture.
        Assert.Equal(8, upload.Parts.Count);
        Assert.Equal(reportPart, upload.Parts[1]);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.12345[+-]\d\d:\d\d$", alignments[0].GetProperty("Timestamp").GetString());
    }

    [Fact]
    public async Task A_machine_upload_without_report_and_a_report_without_dates()
    {
        // No work order id, report or picture is set. The id must then appear as null, while the
        // members for the report and the picture are left out altogether.
        using (var machine = client.WorkorderResult())
        {
            machine.Name = "Fan 2";
            machine.Measurements = [new AlignmentData { Timestamp = DateTime.Now, MeasurementData = [1, 2, 3] }];
            await machine.SendResultToServer().WaitAsync(HardLimit);
        }

        // No dates and no measurements are set. The dates become an array with a single null, and
        // the Alignments member is absent rather than empty.
        using (var onlyReport = client.WorkorderResult())
        {
            onlyReport.WorkOrderId = 4;
            onlyReport.Report = new AlignmentReport { Timestamp = DateTime.Now, Report = [9] };
            await onlyReport.SendResultToServer().WaitAsync(HardLimit);
        }

        var first = server.Uploads[0];
        using var machineJson = JsonDocument.Parse(first.RootJson);
        Assert.Equal(JsonValueKind.Null, machineJson.RootElement.GetProperty("RelatedWorkOrderId").ValueKind);
        Assert.Equal("Fan 2", machineJson.RootElement.GetProperty("Name").GetString());
        Assert.False(machineJson.RootElement.TryGetProperty("Report", out _));
        var only = Assert.Single(machineJson.RootElement.GetProperty("Alignments").EnumerateArray());
        Assert.False(only.TryGetProperty("MeasurementImageCid", out _));
        // The root and the measurement text; a missing picture must not leave an empty part
        // behind.
        Assert.Equal(2, first.Parts.Count);

        var second = server.Uploads[1];
        Assert.Contains("\"AttachedAlignments\":[null]", second.RootJson, StringComparison.Ordinal);
        Assert.DoesNotContain("Alignments\":[{", second.RootJson, StringComparison.Ordinal);
        // TryGetProperty matches the whole name, so the report's AttachedAlignments does not count
        // as Alignments.
        Assert.False(JsonDocument.Parse(second.RootJson).RootElement.TryGetProperty("Alignments", out _));
    }

    [Fact]
    public async Task A_twenty_megabyte_folder_streams_through_the_bounded_buffer()
    {
        // 8 MB of report and three pictures of 4 MB make 20 MB of content.
        var pdf = Bytes(8_000_000, 3);
        var pictures = Enumerable.Range(0, 3).Select(i => Bytes(4_000_000, 20 + i)).ToArray();
        using var result = client.WorkorderResult();
        result.WorkOrderId = 9;
        result.Report = new AlignmentReport { Timestamp = DateTime.Now, Report = pdf };
        result.Measurements = pictures.Select(p => new AlignmentData { Timestamp = DateTime.Now, MeasurementData = [65], MeasurementImage = p }).ToList();

        await result.SendResultToServer().WaitAsync(HardLimit);

        var upload = Assert.Single(server.Uploads);
        Assert.Equal(pdf, upload.Parts[1].Content);
        for (var i = 0; i < 3; i++)
        {
            // Part 0 is the root and part 1 the report; then text and picture alternate, which
            // puts the pictures at 3, 5 and 7.
            Assert.Equal(pictures[i], upload.Parts[3 + (2 * i)].Content);
        }

        // BytesSent covers the whole body, so the JSON, the texts and the part headers take it
        // above the 20,000,000 bytes of content.
        Assert.True(result.BytesSent > 20_000_000);
    }

    [Theory]
    [InlineData(ServerFault.Unauthorized)]
    [InlineData(ServerFault.ServerError)]
    [InlineData(ServerFault.Stall)]
    [InlineData(ServerFault.DropMidBody)]
    public async Task A_failed_upload_fails_the_send_and_ends_within_a_bound(ServerFault fault)
    {
        // The login is already done in InitializeAsync, so the fault, also Unauthorized, meets the
        // upload alone.
        server.Fail(ServerOperation.Upload, fault);
        using var result = client.WorkorderResult();
        result.WorkOrderId = 3;
        result.Measurements = [new AlignmentData { Timestamp = DateTime.Now, MeasurementData = Bytes(3_000_000, 4), MeasurementImage = Bytes(3_000_000, 5) }];

        // The exception type depends on the fault, so any is accepted. What has to hold in each
        // case is that the result stays unfinished and the server lists no upload.
        await Assert.ThrowsAnyAsync<Exception>(() => result.SendResultToServer().WaitAsync(HardLimit));
        Assert.False(result.IsTransactionFinished);
        Assert.Empty(server.Uploads);
    }

    [Fact]
    public async Task A_writer_failure_with_a_valid_token_fails_the_request_and_the_server_keeps_nothing()
    {
        using var failing = new FailingClient(server.BaseAddress);
        // Must precede WorkorderResult, which passes on the token as it is at that moment; a
        // result made earlier would carry none.
        Assert.True(await failing.Login("anna", "pw-anna-1"));
        using var result = failing.WorkorderResult();
        result.WorkOrderId = 3;
        result.Measurements = [new AlignmentData { Timestamp = DateTime.Now, MeasurementData = Bytes(500_000, 4) }];

        await Assert.ThrowsAnyAsync<Exception>(() => result.SendResultToServer().WaitAsync(HardLimit));

        // The client may give up before the server has finished with the cut-off body.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Without this wait, the check for an empty upload list could pass merely because the
        // server was still busy with the body.
        while (server.UploadsHandled == 0 && waited.Elapsed < HardLimit)
        {
            await Task.Delay(20);
        }

        Assert.False(result.IsTransactionFinished);
        // Shows that the request did reach the server with a token, so the failure comes from the
        // broken part and not from a refused login.
        Assert.Contains(server.Requests, r => r.Path.EndsWith("/Measurement", StringComparison.Ordinal) && r.HadBearerToken);
        Assert.Empty(server.Uploads);
    }

    [Fact]
    public async Task An_upload_read_slowly_but_steadily_ends_at_its_total_bound()
    {
        var (strict, result) = await UploadReadSlowly(new CloudClientOptions
        {
            UploadIdleTimeout = TimeSpan.FromSeconds(3),
            UploadMinimumBytesPerSecond = 16 * 1024 * 1024,
        }, 32_000_000);
        // Locals are disposed in reverse order, so the result goes before the client it was made
        // from.
        using var owner = strict;
        using var send = result;

        // 3 s plus 32 MB at 16 MiB/s; the server, never idle, would take ten seconds.
        var failure = await Assert.ThrowsAsync<TimeoutException>(() => result.SendResultToServer().WaitAsync(HardLimit));

        // 32,000,000 bytes at 16,777,216 a second take 1.9 s; with the 3 s of idle time that makes
        // 4.9 s, which the message shows as 5.
        Assert.StartsWith("The upload did not end within 5 s", failure.Message, StringComparison.Ordinal);
        Assert.False(result.IsTransactionFinished);
        // At least one byte went out and the body was not finished, so the upload was cut off on
        // its way.
        Assert.InRange(result.BytesSent, 1, 31_000_000);
        Assert.Empty(server.Uploads);
    }

    /// <summary>
    /// In virtual time, so no pause of a busy machine counts: the body goes at 256 KiB a second of the
    /// client's clock (the clock moves only as the HTTP side takes bytes), 2 MB in about eight seconds,
    /// twice the idle bound of four, and never idle for four.
    /// </summary>
    [Fact]
    public async Task The_idle_bound_restarts_with_every_byte_the_server_takes()
    {
        var clock = new FakeTimeProvider();
        var started = clock.GetTimestamp();
        // Wraps the transport of the whole client, but moves the clock only for the upload
        // request, so the login takes no virtual time.
        using var paced = new PacedUploads(clock, bytesPerSecond: 256 * 1024);
        using var patient = new Client(server.BaseAddress, new CloudClientOptions { UploadIdleTimeout = TimeSpan.FromSeconds(4), Clock = clock, Handler = paced });
        Assert.True(await patient.Login("anna", "pw-anna-1"));
        using var result = patient.WorkorderResult();
        result.WorkOrderId = 3;
        result.Measurements = [new AlignmentData { Timestamp = DateTime.Now, MeasurementData = [65], MeasurementImage = Bytes(2_000_000, 7) }];

        await result.SendResultToServer().WaitAsync(HardLimit);

        Assert.True(result.IsTransactionFinished);
        var took = clock.GetElapsedTime(started);
        // 2,000,000 bytes at 262,144 a second take about 7.6 s. Anything near the idle bound of 4
        // s would mean that the clock had not followed the body, and the test would prove nothing.
        Assert.True(took > TimeSpan.FromSeconds(7), $"the upload took only {took} of the client's clock; it did not outlast the idle bound");
        Assert.True(Assert.Single(server.Uploads).BodyBytes > 2_000_000);
    }

    // A client with these bounds, logged in, and a result of one picture of that size, for a server reading 64 KiB every 20 ms.
    private async Task<(Client Client, WorkOrderResult Result)> UploadReadSlowly(CloudClientOptions options, int size)
    {
        // The caller owns both returned objects and disposes them. Logging in comes before the
        // server is slowed, and the fault is set for the upload operation only.
        var slow = new Client(server.BaseAddress, options);
        Assert.True(await slow.Login("anna", "pw-anna-1"));
        server.ParseUploads = false;
        server.SlowReadBytes = 64 * 1024;
        server.SlowReadInterval = TimeSpan.FromMilliseconds(20);
        server.Fail(ServerOperation.Upload, ServerFault.ReadSlowly);
        var result = slow.WorkorderResult();
        result.WorkOrderId = 3;
        result.Measurements = [new AlignmentData { Timestamp = DateTime.Now, MeasurementData = [65], MeasurementImage = Bytes(size, size % 97) }];
        return (slow, result);
    }

    /// <summary>
    /// A fixed seed gives the same bytes on each run, so a failure can be repeated, and random
    /// content makes a shifted or damaged part visible.
    /// </summary>
    private static byte[] Bytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>The transport of an upload that moves the client's clock by the time its bytes take at a steady rate, as the HTTP side takes them.</summary>
    private sealed class PacedUploads(FakeTimeProvider clock, double bytesPerSecond) : DelegatingHandler(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Requests to other paths, such as the login, pass through unchanged.
            if (request.Content is { } body && request.RequestUri!.AbsolutePath.EndsWith("/Measurement", StringComparison.Ordinal))
            {
                var bytes = await body.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
                // The clock moves from inside the read, by the time those bytes would take. With a
                // 64 KiB buffer that is at most 0.25 s a step, far below the idle bound of 4 s, so
                // only the sum of the steps exceeds it.
                var pacedBody = new StreamContent(new CountingStream(bytes, n => clock.Advance(TimeSpan.FromSeconds(n / bytesPerSecond))), 64 * 1024);
                foreach (var header in body.Headers)
                {
                    // The new content starts without the headers of the old one. They are copied
                    // without validation, so that their values are not parsed again or rejected.
                    pacedBody.Headers.TryAddWithoutValidation(header.Key, header.Value);
                }

                request.Content = pacedBody;
            }

            return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>A client whose results carry a last part that fails half-way, as a file read failing would.</summary>
    private sealed class FailingClient(Uri server) : Client(server)
    {
        /// <summary>
        /// Builds the result from the client's own address, HTTP client, token and options, so that
        /// it differs from a normal one only in its extra part.
        /// </summary>
        public override WorkOrderResult WorkorderResult() => new FailingResult(_Server + BaseUrl, _HttpClient, TokenSnapshot, Options);
    }

    private sealed class FailingResult(string baseUrl, HttpClient http, string? token, CloudClientOptions options) : WorkOrderResult(baseUrl, http, token, options)
    {
        protected override void FillMimeData(MimeMultipartRelatedBuilder builder)
        {
            // The regular parts are added first, so the broken one comes last and the failure
            // happens when the upload is already under way.
            base.FillMimeData(builder);
            builder.AddPart(new FailingStream(), "application", "octet-stream", true, "Broken");
        }
    }

    private sealed class FailingStream : MemoryStream
    {
        /// <summary>
        /// Counts the calls to Read: the first three succeed and the fourth throws.
        /// </summary>
        private int reads;

        public override int Read(byte[] buffer, int offset, int count)
        {
            if (++reads > 3)
            {
                throw new IOException("the picture file could not be read");
            }

            // Fills the whole range asked for and never reports an end, so a consumer that keeps
            // reading always arrives at the exception.
            buffer.AsSpan(offset, count).Fill(7);
            return count;
        }
    }
}
