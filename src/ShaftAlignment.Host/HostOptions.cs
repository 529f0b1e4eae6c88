/*
 * Turns the command-line arguments into an immutable set of settings. Parse starts from a record
 * whose initialisers are the defaults and swaps it for a changed copy at each option it
 * recognises, so an option left out keeps its default and a repeated one takes its last value. The
 * first wrong argument ends the parsing with an error text and no options; on success the error is
 * null, so exactly one of the two is set. The checks on values sit in Parse, not in the
 * properties.
 */
namespace ShaftAlignment.Host;

/// <summary>The host's command line.</summary>
internal sealed record HostOptions
{
    /// <summary>
    /// Parse lets only the two scene names through, and RoadUsesServer turns on this value.
    /// </summary>
    public string Scene { get; init; } = SceneAssembly.Horizontal;

    /// <summary>
    /// A full path in both cases: the default is built on the current directory when the record is
    /// made, and Parse expands a given folder. A later change of working directory does not move
    /// it.
    /// </summary>
    public string DataRoot { get; init; } = Path.Combine(Environment.CurrentDirectory, "data");

    /// <summary>
    /// Parse keeps this within 0 to 3600, both ends included.
    /// </summary>
    public double Seconds { get; init; } = 3;

    /// <summary>
    /// False means virtual time.
    /// </summary>
    public bool RealTime { get; init; }

    /// <summary>The measuring units: the simulated ones over the plugin, or the application's canned service.</summary>
    public HostUnits Units { get; init; } = HostUnits.Simulated;

    /// <summary>
    /// Only a flag: Parse reads on after it, so a wrong argument behind --help still gives an
    /// error.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>The measuring method of the main road (a key of <see cref="MeasuringRoad.Methods"/>).</summary>
    public string Method { get; init; } = "three-point";

    /// <summary>The work-order server's address; none starts the loopback server.</summary>
    public Uri? Server { get; init; }

    /// <summary>
    /// True when the road run uses a work-order server: only the horizontal road with the simulated
    /// units logs in and syncs; the vertical road and the canned units' readings never do.
    /// </summary>
    public bool RoadUsesServer => Scene != SceneAssembly.Vertical && Units == HostUnits.Simulated;

    /// <summary>The product edition of the build record; the scene's own edition when not given.</summary>
    public Build.ProductId? Product { get; init; }

    /// <summary>
    /// Written by hand: the option names, choices and defaults here have to be kept in step with
    /// Parse and the initialisers above.
    /// </summary>
    public const string Usage = """
        Usage: ShaftAlignment.Host [options]

        Boots the application with simulated measuring units and prints what it did.

        Options:
          --scene NAME     scene to boot: vy_zav (horizontal edition, default) or vy_vez (vertical)
          --product ID     product edition of the build record: ZAV, VEZ, RIRI or RORIVOVA
                           (default: ZAV for vy_zav, VEZ for vy_vez)
          --data DIR       data root for preferences, measurements, pictures and reports (default ./data)
          --seconds N      seconds of live readings once the units sample (default 3)
          --units KIND     simulated (default): S and M units on a machine train over the Bluetooth
                           plugin; canned: the application's own simulated sensor service
          --method NAME    measuring method of the measurement: three-point (default), quick,
                           clock-inclinometers or clock
          --realtime       run frames in real time instead of virtual time
          --server URL     the work-order server (http or https, host and port); by default the host
                           starts its own on 127.0.0.1
          --help           show this text
        """;

    /// <summary>Parses the arguments; an error text instead when they are wrong.</summary>
    public static (HostOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // An empty argument list returns this record unchanged.
        var options = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // Takes the argument after the option and moves the loop index onto it, so the loop
            // does not read it again as an option. With "--seconds 5" at index 0 it returns "5",
            // leaves i at 1, and the loop goes on at 2. At the end of the list it returns null and
            // i stays.
            string? Value()
            {
                return i + 1 < args.Count ? args[++i] : null;
            }

            // Option names match exactly, upper and lower case included.
            switch (args[i])
            {
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--scene":
                    var scene = Value();
                    // A missing value is null, which matches neither name and so ends here too.
                    if (scene is not (SceneAssembly.Horizontal or SceneAssembly.Vertical))
                    {
                        return (null, $"unknown scene '{scene}': use {SceneAssembly.Horizontal} or {SceneAssembly.Vertical}");
                    }

                    options = options with { Scene = scene };
                    break;
                case "--product":
                    var product = Value();
                    // The name is checked before Enum.Parse because that would also accept numbers
                    // such as "1". The comparison is case-sensitive, so "zav" is refused.
                    if (product is null || !Enum.GetNames<Build.ProductId>().Contains(product, StringComparer.Ordinal))
                    {
                        return (null, $"unknown product '{product}': use ZAV, VEZ, RIRI or RORIVOVA");
                    }

                    options = options with { Product = Enum.Parse<Build.ProductId>(product) };
                    break;
                case "--data":
                    var data = Value();
                    if (string.IsNullOrWhiteSpace(data))
                    {
                        return (null, "--data needs a folder");
                    }

                    if (!TryFullPath(data, out var root))
                    {
                        // A NUL character is shown as the two characters \0, so the message stays
                        // readable on a terminal.
                        return (null, $"--data: '{data.Replace("\0", "\\0", StringComparison.Ordinal)}' is not a usable folder name");
                    }

                    options = options with { DataRoot = root };
                    break;
                case "--seconds":
                    // The form !(seconds >= 0) also refuses NaN, which "seconds < 0" would let
                    // through; infinity fails the upper limit. The invariant culture reads "2.5"
                    // alike under every system language, and a missing value fails TryParse.
                    if (!double.TryParse(Value(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) || !(seconds >= 0) || seconds > 3600)
                    {
                        return (null, "--seconds needs a number from 0 to 3600");
                    }

                    options = options with { Seconds = seconds };
                    break;
                case "--units":
                    var kind = Value();
                    // An unknown or missing kind makes options null for a moment; the test right
                    // below returns before anything else uses it.
                    options = kind switch
                    {
                        "simulated" => options with { Units = HostUnits.Simulated },
                        "canned" => options with { Units = HostUnits.Canned },
                        _ => null,
                    };
                    if (options is null)
                    {
                        return (null, $"unknown units '{kind}': use simulated or canned");
                    }

                    break;
                case "--method":
                    var method = Value();
                    // Null is tested first because a dictionary lookup throws on a null key.
                    if (method is null || !MeasuringRoad.Methods.ContainsKey(method))
                    {
                        return (null, $"unknown method '{method}': use {string.Join(", ", MeasuringRoad.Methods.Keys)}");
                    }

                    options = options with { Method = method };
                    break;
                case "--server":
                    var server = Value();
                    if (!Uri.TryCreate(server, UriKind.Absolute, out var serverUri) || serverUri.Scheme is not ("http" or "https"))
                    {
                        return (null, $"--server needs an http or https address, not '{server}'");
                    }

                    options = options with { Server = serverUri };
                    break;
                case "--realtime":
                    options = options with { RealTime = true };
                    break;
                // A stray word that no option took as its value ends here as well.
                default:
                    return (null, $"unknown option '{args[i]}'");
            }
        }

        return (options, null);
    }

    /// <summary>
    /// Expands a path against the current directory without asking whether the folder exists. On
    /// false, the out value is empty and the caller words the error.
    /// </summary>
    private static bool TryFullPath(string path, out string full)
    {
        full = string.Empty;
        if (path.Contains('\0', StringComparison.Ordinal))
        {
            return false;
        }

        try
        {
            full = Path.GetFullPath(path);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
