using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Platform;

namespace Simulation;

/// <summary>
/// A laser measuring unit as a Bluetooth device: advertises "QX-Vy" + role + "4-" + serial, answers
/// request frames in the reply format with readings from its source, and sends its identity record
/// once connected. A reply item per command, in order: a read gives "Name=value" (Y and R as
/// "000.000", Y "NaN" with the beam off the detector), an action "Ok", anything the unit does not
/// know "nok". A frame it cannot read, or one for another address, gets no answer.
/// </summary>
public sealed partial class SimulatedUnit : IBluetoothPeer
{
    public const string DefaultFirmware = "2.4.1";
    public const int DefaultBattery = 80;
    public const double DefaultReplyLatency = 0.01;
    private const int RecentCapacity = 200;

    private readonly IUnitReadingSource source;
    private const int ParsedCapacity = 64;

    private readonly Queue<string> recent = new();
    private readonly Dictionary<string, ParsedFrame> parsed = new(StringComparer.Ordinal);
    private readonly StringBuilder items = new();
    private readonly string shortAddress;
    private int battery = DefaultBattery;
    private string firmware = DefaultFirmware;
    private double replyLatency = DefaultReplyLatency;
    private int dropNext;
    private string? identityRecord;

    /// <param name="role">S or M.</param>
    /// <param name="serial">Five decimal digits; the end of the name and of the unit's address "T" + serial.</param>
    /// <param name="source">Where readings come from; asked at each request.</param>
    /// <param name="name">The advertised name when not the usual one; must end with the serial.</param>
    public SimulatedUnit(UnitRole role, string serial, IUnitReadingSource source, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(serial);
        if (!SerialPattern().IsMatch(serial))
        {
            throw new ArgumentException($"A serial is five decimal digits: [{serial}].", nameof(serial));
        }

        name ??= "QX-Vy" + role + "4-" + serial;
        if (!name.EndsWith(serial, StringComparison.Ordinal))
        {
            throw new ArgumentException($"The name [{name}] must end with the serial {serial}: the address is taken from it.", nameof(name));
        }

        Role = role;
        Serial = serial;
        Name = name;
        this.source = source ?? throw new ArgumentNullException(nameof(source));
        var number = int.Parse(serial, NumberStyles.None, CultureInfo.InvariantCulture);
        shortAddress = "T" + number.ToString(CultureInfo.InvariantCulture);
        Address = string.Create(
            CultureInfo.InvariantCulture,
            $"00:80:{(role == UnitRole.M ? 0x4D : 0x53):X2}:{(number >> 16) & 0xFF:X2}:{(number >> 8) & 0xFF:X2}:{number & 0xFF:X2}");
    }

    public UnitRole Role { get; }

    public string Serial { get; }

    public string Name { get; }

    public string Address { get; }

    /// <summary>The address in frames: "T" + the serial.</summary>
    public string FrameAddress => "T" + Serial;

    public bool Bonded { get; set; }

    public bool Discoverable { get; set; } = true;

    /// <summary>Seconds the unit takes to answer.</summary>
    public double ReplyLatency
    {
        get => replyLatency;
        set => replyLatency = double.IsFinite(value) && value >= 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Seconds must be finite and not negative.");
    }

    /// <summary>Battery level in percent, 0..100.</summary>
    public int BatteryPercent
    {
        get => battery;
        set => battery = value is >= 0 and <= 100
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A battery level lies in 0..100.");
    }

    /// <summary>The firmware version text; it travels inside a reply item, so no ":", ";" or "=".</summary>
    public string Firmware
    {
        get => firmware;
        set => firmware = CheckItemText(value, nameof(Firmware));
    }

    /// <summary>
    /// The identity record in brackets: serial word ("8000" + serial), family, version, revision,
    /// kind, features. Settable to another text of the same shape.
    /// </summary>
    public string IdentityRecord
    {
        get => identityRecord ?? "[8000" + Serial + " QTR 0.1 0 " + Role + " Y,R,L]";
        set => identityRecord = CheckItemText(value, nameof(IdentityRecord));
    }

    /// <summary>Whether the unit sends its identity record once connected.</summary>
    public bool SendsIdentity { get; set; } = true;

    public string? IdentityLine => SendsIdentity ? UnitFrames.Reply(FrameAddress, "Meta.Teds=" + IdentityRecord) : null;

    /// <summary>A silent unit takes frames and answers none.</summary>
    public bool Silent { get; set; }

    /// <summary>A unit whose inclinometer has failed answers its angle as "NaN"; its position still reads.</summary>
    public bool InclinometerFailed { get; set; }

    /// <summary>
    /// The unit has lost the beam and answers its position with a bare "nok" instead of "Y=NaN": no
    /// reading of Y comes at all while it is set.
    /// </summary>
    public bool AnswersNokForPosition { get; set; }

    public bool LaserOn { get; private set; }

    public bool VibrationMode { get; private set; }

    /// <summary>Frames taken apart and answered (or dropped), garbled ones not counted.</summary>
    public int FramesHandled { get; private set; }

    /// <summary>The command texts of the newest 200 frames handled, oldest first.</summary>
    public IReadOnlyList<string> RecentCommands => recent.ToArray();

    /// <summary>Leaves the next <paramref name="count"/> frames unanswered (their actions still happen).</summary>
    public void DropNextReplies(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        dropNext = count;
    }

    public IEnumerable<string> Handle(string frame)
    {
        if (!Parse(frame, out var parsed))
        {
            return [];
        }

        var request = parsed.Request;
        if (!IsMine(request.Address))
        {
            Log.Info($"{Name}: frame for {request.Address} ignored");
            return [];
        }

        FramesHandled++;
        if (recent.Count == RecentCapacity)
        {
            recent.Dequeue();
        }

        recent.Enqueue(parsed.CommandText);

        // One item per command, in order; the actions happen even when the answer is lost.
        items.Clear();
        foreach (var (kind, name) in request.Commands)
        {
            if (items.Length > 0)
            {
                items.Append(';');
            }

            if (kind == 'G')
            {
                Read(name, items);
            }
            else
            {
                items.Append(Act(name));
            }
        }

        if (Silent)
        {
            return [];
        }

        if (dropNext > 0)
        {
            dropNext--;
            return [];
        }

        // The answer carries the address as it was asked, whichever form the caller uses.
        return [UnitFrames.Reply(request.Address, items.ToString())];
    }

    /// <summary>
    /// Takes a frame apart, or finds it taken apart before: a unit is asked the same few frames over
    /// and over, so each distinct text is parsed once (at most <see cref="ParsedCapacity"/> kept).
    /// </summary>
    private bool Parse(string frame, out ParsedFrame parsed)
    {
        if (frame is not null && this.parsed.TryGetValue(frame, out parsed!))
        {
            return true;
        }

        if (!UnitFrames.TryParseRequest(frame, out var request, out var reason))
        {
            Log.Info($"{Name}: garbled frame [{frame}] ignored: {reason}");
            parsed = null!;
            return false;
        }

        if (this.parsed.Count >= ParsedCapacity)
        {
            this.parsed.Clear();
        }

        parsed = new ParsedFrame(request!, string.Join(";", request!.Commands.Select(c => c.Kind + "(" + c.Name + ")")));
        this.parsed[frame!] = parsed;
        return true;
    }

    public override string ToString() => Name;

    /// <summary>The unit answers to "T" + its serial, with or without leading zeros.</summary>
    private bool IsMine(string address) => address == FrameAddress || address == shortAddress;

    private void Read(string name, StringBuilder text)
    {
        switch (name)
        {
            case "Y" when AnswersNokForPosition:
                text.Append("nok");
                break;
            case "Y":
                AppendReading(text.Append("Y="), source.Read(Role).Y);
                break;
            case "R":
                AppendReading(text.Append("R="), InclinometerFailed ? double.NaN : source.Read(Role).R);
                break;
            case "Battery.Percent":
                text.Append("Battery.Percent=[").Append(battery.ToString("000", CultureInfo.InvariantCulture)).Append(']');
                break;
            case "Meta.SwVer":
                text.Append("SwVer=").Append(firmware);
                break;
            case "Meta.Teds":
                text.Append("Meta.Teds=").Append(IdentityRecord);
                break;
            default:
                text.Append("nok");
                break;
        }
    }

    /// <summary>A reading as <see cref="UnitFrames.FormatReading"/> writes it, without a string of its own.</summary>
    private static void AppendReading(StringBuilder text, double value)
    {
        Span<char> buffer = stackalloc char[64];
        if (double.IsFinite(value) && value.TryFormat(buffer, out var written, "000.000", CultureInfo.InvariantCulture))
        {
            text.Append(buffer[..written]);
        }
        else
        {
            text.Append(UnitFrames.FormatReading(value));
        }
    }

    private string Act(string name)
    {
        switch (name)
        {
            case "Laser.On":
                LaserOn = true;
                return "Ok";
            case "Laser.Off":
                LaserOn = false;
                return "Ok";
            case "Y.XMode[X2]":
                VibrationMode = true;
                return "Ok";
            case "Y.XMode[0]":
                VibrationMode = false;
                return "Ok";
            case "Shutter":
            case "Y.Bg":
                return "Ok";
            default:
                return "nok";
        }
    }

    private static string CheckItemText(string value, string what)
    {
        ArgumentNullException.ThrowIfNull(value, what);
        if (value.IndexOfAny([':', ';', '=']) >= 0 || value.Any(char.IsControl))
        {
            throw new ArgumentException($"{what} travels in a reply item and may not hold \":\", \";\", \"=\" or control characters: [{value}].", what);
        }

        return value;
    }

    [GeneratedRegex(@"^[0-9]{5}$", RegexOptions.CultureInvariant)]
    private static partial Regex SerialPattern();
}

/// <summary>A request frame taken apart, with its command text as the unit keeps it.</summary>
internal sealed record ParsedFrame(UnitRequest Request, string CommandText);
