/*
 * Sends raw request frames to simulated measuring units and compares the complete reply text.
 * Handle works through a frame's semicolon-separated commands and returns one reply frame, or an
 * empty list if the frame is garbled or addressed to another unit. Both units draw on one
 * FixedReadings object keyed by role, so a test changes a measurement by setting it before the
 * next request. A second class feeds the units from a MachineTrain instead.
 */
using System.Text.RegularExpressions;
using Platform;
using Simulation;

namespace ShaftAlignment.Tests.SimulatedUnits;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because
/// BluetoothAdapter is static state. It builds a new instance per test case, so readings and unit
/// settings start fresh.
/// </summary>
[Collection("App")]
public sealed class SimulatedUnitTests : IDisposable
{
    private readonly Runtime runtime = Runtime.CreateVirtual();
    private readonly ErrorLogGuard guard = new();
    private readonly FixedReadings readings = new FixedReadings()
        .Set(UnitRole.M, 0.12, -90)
        .Set(UnitRole.S, -1.5, 0);

    private readonly SimulatedUnit m;
    private readonly SimulatedUnit s;

    public SimulatedUnitTests()
    {
        BluetoothAdapter.Clear();
        m = new SimulatedUnit(UnitRole.M, "12345", readings);
        s = new SimulatedUnit(UnitRole.S, "54321", readings);
    }

    public void Dispose()
    {
        BluetoothAdapter.Clear();
        guard.Dispose();
    }

    /// <summary>A request frame as the application builds it (its own fixed checksum text).</summary>
    private static string Frame(string address, string command) =>
        $"<<{address}:0:{command.Length + 1}:{command}:4711:>>";

    private SimulatedUnit Unit(string role) => role == "M" ? m : s;

    /// <summary>
    /// Reply items keep the order of the commands: a G gives a key and value, an S gives Ok, and a
    /// command such as G(X) gives nok without spoiling the frame. The third field is the item text
    /// length plus one, so R=-090.000;Ok;Ok has 16 characters and is announced as 17. Numbers carry
    /// a sign only when negative.
    /// </summary>
    [Theory]
    [InlineData("M", "G(R);S(Laser.Off);S(Shutter)", "<<0:T12345:17:R=-090.000;Ok;Ok:0000:>>")]
    [InlineData("M", "G(R);S(Y.Bg);G(Y);S(Laser.On)", "<<0:T12345:27:R=-090.000;Ok;Y=000.120;Ok:0000:>>")]
    [InlineData("S", "G(R);S(Shutter);S(Laser.On)", "<<0:T54321:16:R=000.000;Ok;Ok:0000:>>")]
    [InlineData("S", "S(Laser.Off);G(R);S(Y.Bg);G(Y)", "<<0:T54321:27:Ok;R=000.000;Ok;Y=-001.500:0000:>>")]
    [InlineData("M", "G(Battery.Percent)", "<<0:T12345:22:Battery.Percent=[080]:0000:>>")]
    [InlineData("S", "G(Meta.SwVer)", "<<0:T54321:12:SwVer=2.4.1:0000:>>")]
    [InlineData("M", "S(Y.XMode[X2])", "<<0:T12345:3:Ok:0000:>>")]
    [InlineData("S", "S(Y.XMode[0])", "<<0:T54321:3:Ok:0000:>>")]
    [InlineData("M", "G(Meta.Teds)", "<<0:T12345:40:Meta.Teds=[800012345 QTR 0.1 0 M Y,R,L]:0000:>>")]
    [InlineData("M", "G(X);S(Beep)", "<<0:T12345:8:nok;nok:0000:>>")]
    public void Each_request_is_answered_with_one_item_per_command_in_the_reply_format(string role, string command, string reply)
    {
        var unit = Unit(role);

        Assert.Equal([reply], unit.Handle(Frame(unit.FrameAddress, command)));
        Assert.Equal([command], unit.RecentCommands);
    }

    /// <summary>
    /// NaN and both infinities print alike as Y=NaN, while R is still formatted as a number.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void With_the_beam_off_the_detector_Y_reads_NaN_and_the_angle_stays_valid(double y)
    {
        readings.Set(UnitRole.M, y, 90);

        var reply = m.Handle(Frame("T12345", "G(R);S(Y.Bg);G(Y);S(Laser.On)")).Single();

        Assert.Equal("<<0:T12345:22:R=090.000;Ok;Y=NaN;Ok:0000:>>", reply);
        // A finite 0.5 is set before the beam is blocked, so the equal reply shows that blocking
        // overrides the stored Y.
        readings.Set(UnitRole.M, 0.5, 90).BlockBeam(UnitRole.M);
        Assert.Equal(reply, m.Handle(Frame("T12345", "G(R);S(Y.Bg);G(Y);S(Laser.On)")).Single());
    }

    /// <summary>
    /// The faults act on different items: a failed inclinometer turns only the R value into NaN,
    /// and the nok setting replaces the whole Y item. The item count still matches the command
    /// count.
    /// </summary>
    [Theory]
    [InlineData(true, false, "<<0:T12345:22:R=NaN;Ok;Y=000.120;Ok:0000:>>")]
    [InlineData(false, true, "<<0:T12345:21:R=-090.000;Ok;nok;Ok:0000:>>")]
    [InlineData(true, true, "<<0:T12345:16:R=NaN;Ok;nok;Ok:0000:>>")]
    public void A_failed_inclinometer_reads_NaN_and_a_lost_beam_answered_as_nok_sends_no_position(bool inclinometerFailed, bool nok, string reply)
    {
        m.InclinometerFailed = inclinometerFailed;
        m.AnswersNokForPosition = nok;

        Assert.Equal([reply], m.Handle(Frame("T12345", "G(R);S(Y.Bg);G(Y);S(Laser.On)")));

        m.InclinometerFailed = m.AnswersNokForPosition = false;
        Assert.Equal(["<<0:T12345:27:R=-090.000;Ok;Y=000.120;Ok:0000:>>"], m.Handle(Frame("T12345", "G(R);S(Y.Bg);G(Y);S(Laser.On)")));
    }

    [Fact]
    public void Readings_are_taken_when_the_request_arrives()
    {
        var first = m.Handle(Frame("T12345", "G(Y)")).Single();
        // -0.0004 rounds to zero at three decimals but keeps its sign, giving Y=-000.000.
        readings.Set(UnitRole.M, -0.0004, 45.5);
        var second = m.Handle(Frame("T12345", "G(Y);G(R)")).Single();

        Assert.Equal("<<0:T12345:10:Y=000.120:0000:>>", first);
        Assert.Equal("<<0:T12345:21:Y=-000.000;R=045.500:0000:>>", second);
    }

    /// <summary>
    /// Zero padding keeps the item at 21 characters, so the announced length is 22 for 0, 5 and 100
    /// alike.
    /// </summary>
    [Theory]
    [InlineData(0, "[000]")]
    [InlineData(5, "[005]")]
    [InlineData(100, "[100]")]
    public void The_battery_level_is_settable_and_reported_in_three_digits(int percent, string text)
    {
        m.BatteryPercent = percent;

        Assert.Equal($"<<0:T12345:22:Battery.Percent={text}:0000:>>", m.Handle(Frame("T12345", "G(Battery.Percent)")).Single());
    }

    [Fact]
    public void The_firmware_text_is_settable()
    {
        s.Firmware = "3.0.0-rc1";

        Assert.Equal("<<0:T54321:16:SwVer=3.0.0-rc1:0000:>>", s.Handle(Frame("T54321", "G(Meta.SwVer)")).Single());
    }

    /// <summary>
    /// Colon, semicolon and equals sign separate fields, items and values in a reply, so the setter
    /// throws on a text that holds one instead of escaping it.
    /// </summary>
    [Theory]
    [InlineData("1:2")]
    [InlineData("a;b")]
    [InlineData("x=y")]
    [InlineData("line\nbreak")]
    public void A_firmware_text_that_would_break_the_reply_is_refused(string firmware) =>
        Assert.Throws<ArgumentException>(() => s.Firmware = firmware);

    [Theory]
    [InlineData(-1)]
    [InlineData(101)]
    public void A_battery_level_outside_zero_to_hundred_is_refused(int percent) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => m.BatteryPercent = percent);

    /// <summary>
    /// The two modes are changed by separate requests and checked after both, so a vibration
    /// request that also switched the laser would fail here.
    /// </summary>
    [Fact]
    public void Laser_and_vibration_mode_follow_the_commands()
    {
        m.Handle(Frame("T12345", "G(R);S(Y.Bg);G(Y);S(Laser.On)"));
        m.Handle(Frame("T12345", "S(Y.XMode[X2])"));
        Assert.True(m.LaserOn);
        Assert.True(m.VibrationMode);

        m.Handle(Frame("T12345", "G(R);S(Laser.Off);S(Shutter)"));
        m.Handle(Frame("T12345", "S(Y.XMode[0])"));
        Assert.False(m.LaserOn);
        Assert.False(m.VibrationMode);
    }

    /// <summary>
    /// The length field must equal the command length plus one. G(R) needs 5, so the row with 6
    /// fails on length, while "G(R);" really needs 6 and fails on its trailing semicolon. The empty
    /// command with length 1 is consistent too, and is refused because it holds no command.
    /// </summary>
    public static TheoryData<string?> GarbledFrames =>
    [
        null,
        "",
        "G(R)",
        "<<T12345:0:5:G(R):1234",
        "T12345:0:5:G(R):1234:>>",
        "<<:>>",
        "<<T12345:0:6:G(R):1234:>>",
        "<<T12345:0:x:G(R):1234:>>",
        "<<T12345:0:-5:G(R):1234:>>",
        "<<T12345:1:5:G(R):1234:>>",
        "<<T12345:0:5:G(R):12a4:>>",
        "<<T12345:0:5:G(R):123:>>",
        "<<T12345:0:5:G(R)::>>",
        "<<T12345:0:1::1234:>>",
        "<<T12345:0:4:G(R:1234:>>",
        "<<T12345:0:5:X(R):1234:>>",
        "<<T12345:0:5:g(R):1234:>>",
        "<<T12345:0:4:G():1234:>>",
        "<<T12345:0:6:G(R);:1234:>>",
        "<<T12345:0:5:G(R):1234:extra:>>",
        "<<:0:5:G(R):1234:>>",
        "<<12345:0:5:G(R):1234:>>",
        "<<T123456:0:5:G(R):1234:>>",
        "<<T12345:0:10:G(R)\nG(Y):1234:>>",
    ];

    [Theory]
    [MemberData(nameof(GarbledFrames))]
    public void A_garbled_frame_gets_no_reply_and_an_info_line(string? frame)
    {
        using var log = new CaptureLogSink();

        var replies = m.Handle(frame!);

        Assert.Empty(replies);
        Assert.Equal(0, m.FramesHandled);
        var line = Assert.Single(log.Lines(LogLevel.Info));
        // Only the start is compared, which leaves the wording of the reason open. A null frame
        // interpolates as empty text, so null and the empty string both log [].
        Assert.StartsWith($"QX-VyM4-12345: garbled frame [{frame}] ignored: ", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_frame_for_another_unit_gets_no_reply()
    {
        using var log = new CaptureLogSink();

        Assert.Empty(m.Handle(Frame("T54321", "G(R)")));
        Assert.Equal(["QX-VyM4-12345: frame for T54321 ignored"], log.Lines(LogLevel.Info));
    }

    /// <summary>
    /// Serial 01234 keeps its zero in the name, yet the unit accepts T01234 and T1234 and echoes
    /// the form it was asked with. Replying with the five-digit form alone would fail the second
    /// row.
    /// </summary>
    [Theory]
    [InlineData("T01234")]
    [InlineData("T1234")]
    public void A_serial_with_a_leading_zero_answers_both_address_forms_with_the_form_it_was_asked(string address)
    {
        var unit = new SimulatedUnit(UnitRole.S, "01234", readings);

        Assert.Equal("QX-VyS4-01234", unit.Name);
        Assert.Equal($"<<0:{address}:16:R=000.000;Ok;Ok:0000:>>", unit.Handle(Frame(address, "G(R);S(Shutter);S(Laser.On)")).Single());
    }

    [Theory]
    [InlineData(UnitRole.M, "QX-VyM4-12345", "M")]
    [InlineData(UnitRole.S, "QX-VyS4-12345", "S")]
    public void Unit_names_pass_both_unit_filters_and_name_their_kind(UnitRole role, string name, string kind)
    {
        string[] filterAll = [@"^QX-BT-\d{5}$", @"^QX-Vy[MS]\d{1,2}-\d{5}$", @"^QX-[MS]\d{1,2}-\d{5}$"];
        string[] filterNonQxbt = [@"^QX-Vy[MS]\d{1,2}-\d{5}$", @"^QX-[MS]7-\d{5}$", @"^QX-[MS]8-\d{5}$"];
        var unit = new SimulatedUnit(role, "12345", readings);

        Assert.Equal(name, unit.Name);
        Assert.Contains(filterAll, p => Regex.IsMatch(unit.Name, p));
        Assert.Contains(filterNonQxbt, p => Regex.IsMatch(unit.Name, p));
        // A "QX-Vy" name is an M unit exactly when it holds the letter M.
        Assert.Equal(kind, unit.Name.Contains('M', StringComparison.Ordinal) ? "M" : "S");
        Assert.Equal("T" + unit.Name[^5..], unit.FrameAddress);
    }

    [Theory]
    [InlineData("1234")]
    [InlineData("123456")]
    [InlineData("1234a")]
    public void A_serial_is_five_digits(string serial) =>
        Assert.Throws<ArgumentException>(() => new SimulatedUnit(UnitRole.M, serial, readings));

    [Fact]
    public void A_name_of_its_own_must_end_with_the_serial()
    {
        Assert.Equal("QX-M7-12345", new SimulatedUnit(UnitRole.M, "12345", readings, "QX-M7-12345").Name);
        Assert.Throws<ArgumentException>(() => new SimulatedUnit(UnitRole.M, "12345", readings, "QX-M7-54321"));
    }
}

/// <summary>
/// MachineTrain takes the place of FixedReadings as the source of readings, so the values come from
/// its offsets and shaft angle.
/// </summary>
public class UnitsOnTheMachineTrainTests
{
    [Fact]
    public void Units_clamped_on_the_train_report_its_readings_at_the_shaft_angle()
    {
        var train = MachineTrain.Horizontal(s2m: 500, c2m: 250);
        train.Misalign(verticalOffset: 0.2, horizontalOffset: -0.1);
        var m = new SimulatedUnit(UnitRole.M, "12345", train);
        var s = new SimulatedUnit(UnitRole.S, "54321", train);

        // At 90 degrees both units report the horizontal offset of -0.1, printed as -000.100, and
        // the vertical 0.2 does not show. The turn must come before the requests, because readings
        // are taken when a request arrives.
        train.TurnShaftsTo(90);
        var fromM = m.Handle($"<<{m.FrameAddress}:0:10:G(R);G(Y):4711:>>").Single();
        var fromS = s.Handle($"<<{s.FrameAddress}:0:5:G(Y):4711:>>").Single();

        Assert.Contains("R=090.000;Y=-000.100", fromM, StringComparison.Ordinal);
        Assert.Contains("Y=-000.100", fromS, StringComparison.Ordinal);
    }
}
