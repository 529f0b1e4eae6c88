/*
 * Checks how tab-separated record lines become keys and values, and how LocalWorkOrder builds a
 * record from them. Some tests give Parser single lines or compare its matcher with the regular
 * expression it stands for; others edit the shared Example lines and check the fields, unit
 * conversion and refusals of the resulting record. The mutation run sends damaged copies of three
 * source texts through the same entry point and accepts a record or a FormatException as the
 * outcome. Random input comes from fixed seeds, so a failing case can be repeated.
 */
using System.Text.RegularExpressions;
using ShaftAlignment.LocalWorkOrders;

namespace ShaftAlignment.Tests.Records;

/// <summary>The record reader: its line rule, the examples of its description, and mutated files that only ever fail with its one failure.</summary>
public class ReaderTests
{
    /// <summary>
    /// The tests derive their variants from this array through LINQ copies, so it stays unchanged
    /// between them. Several tests find a line by its exact text, such as "Unit:\tmm" or "Dist
    /// F-F\t80"; after an edit here those lookups would match nothing and the variant would equal
    /// the example.
    /// </summary>
    private static readonly string[] Example =
    [
        "Asset ID:\tTBD", "Coupling ID:\tTBD", "Machine name:\tQWERTY", "Date:\t2019-12-31 23:59", "Application:\tHorizontal", string.Empty,
        "Unit:\tmm", "Resolution Angle:\t0.001", "Resolution Offset:\t0.01", "Tolerance Angle:\t0.075", "Tolerance Offset:\t0.06",
        "Rpm:\t2000 - 3000", "Measurement method:\tTripoint", "Number of positions:\t3", string.Empty, "Distances:",
        "Dist S-M\t120", "Dist C-M\t60", "Dist M-F\t-15", "Dist F-F\t80", "Dist FS-FS\t80", "Dist FS-F\t105", string.Empty,
        "Thermal offset:", "TO V A\t0.03", "TO V O\t0.06", "TO H A\t-0.04", "TO H O\t-0.05",
    ];

    /// <summary>
    /// The rows with an empty key are lines the rule rejects: nothing after the TAB, a value
    /// starting with "?" or ".", or no TAB at all. The last row shows that the key runs to the last
    /// TAB, so "Key:\tone\ttwo" gives the key "Key:\tone" and not "Key".
    /// </summary>
    [Theory]
    [InlineData("Machine name:\tPump", "Machine name", "Pump")]
    [InlineData("Dist S-M\t120", "Dist S-M", "120")]
    [InlineData("Calibration date\tN/A", "Calibration date", "N/A")]
    [InlineData("Asset ID:\t", "", "")]
    [InlineData("Dist S-M\t?", "", "")]
    [InlineData("Dist S-M\t.5", "", "")]
    [InlineData("Distances:", "", "")]
    [InlineData("", "", "")]
    [InlineData("Dist FS-F\t-105", "Dist FS-F", "-105")]
    [InlineData("Key:\tone\ttwo", "Key:\tone", "two")]
    public void Each_line_gives_its_key_and_value_or_the_empty_key(string line, string key, string value)
    {
        var values = Parser.Parse([line]);
        // A rejected line still leaves an entry, with empty key and empty value, so Single finds
        // one entry in those rows too.
        Assert.Equal(value, Assert.Single(values, p => p.Key == key).Value);
    }

    /// <summary>
    /// The one-pass matcher against the pattern itself, run by the backtracking engine: the same
    /// leftmost match, key and value, on lines made of the characters that decide a match (word
    /// characters, signs, colons, TABs, blanks, line feeds, letters beyond ASCII, marks).
    /// </summary>
    [Fact]
    public void The_one_pass_match_gives_the_patterns_own_key_and_value()
    {
        var pattern = new Regex(Parser.Pattern, RegexOptions.CultureInvariant);
        var alphabet = "a1_-+:\t .?\né\u0301٣·\u200D";
        var random = new Random(20260302);
        // Hand-picked lines run before the random ones: repeated colons and TABs, signs with
        // nothing behind them, and line feeds on either side of the TAB.
        string[] fixedLines =
        [
            "Key:\tone\ttwo", "a:\t:\t-x", "::a\t-", ":\tx", "ab:\t+", "ab:\t+1", "a\n\tb", "a\nb\tc", "ab\n\tc", "-a\t1", "ab::\tc",
            "a\t\tb", "a:\t\t", "é:\té", "a\u0301\t1", "++ab\t--", "ab\t-\nc", "a b c\td e f",
        ];
        // The upper bound of Next is exclusive, so the lines have 0 to 13 characters. The sequence
        // is lazy and is drawn once, by the loop below.
        var lines = fixedLines.Concat(Enumerable.Range(0, 30000).Select(_ =>
            new string([.. Enumerable.Range(0, random.Next(0, 14)).Select(_ => alphabet[random.Next(alphabet.Length)])])));
        foreach (var line in lines)
        {
            var expected = pattern.Match(line);
            var matched = Parser.TryMatch(line, out var key, out var value);
            // The line is escaped in the message because it may hold TABs, line feeds or marks
            // that would be unreadable in a test log.
            Assert.True(expected.Success == matched, $"\"{Regex.Escape(line)}\": the pattern {(expected.Success ? "matches" : "does not match")}");
            // Key and value come back as ranges into the line and are compared only after a match,
            // when the pattern's groups hold text too.
            if (matched)
            {
                Assert.Equal((expected.Groups[1].Value, expected.Groups[2].Value), (line[key], line[value]));
            }
        }
    }

    [Fact]
    public void Word_characters_are_the_patterns_own()
    {
        var word = new Regex("^\\w$", RegexOptions.CultureInvariant);
        // The counter is an int because a char would wrap from 0xFFFF to 0 and the loop would not
        // end. The run covers each UTF-16 unit, lone surrogates included.
        for (var c = 0; c <= char.MaxValue; c++)
        {
            var ch = (char)c;
            Assert.True(word.IsMatch(ch.ToString()) == Parser.IsWordCharacter(ch), $"U+{c:X4}");
        }
    }

    [Fact]
    public void A_record_of_too_many_lines_is_refused()
    {
        // The limit counts lines and not distinct keys: these lines all share one key and are
        // still refused at MaxLines + 1. The next check shows that exactly MaxLines is accepted.
        Assert.Throws<FormatException>(() => Parser.Parse(Enumerable.Repeat("Dist S-M\t1", Parser.MaxLines + 1)));
        Assert.Equal("1", Parser.Parse(Enumerable.Repeat("Dist S-M\t1", Parser.MaxLines))["Dist S-M"]);
    }

    [Fact]
    public void The_last_line_of_a_key_wins_and_keys_are_case_sensitive()
    {
        // "Machine name" occurs twice, so its later value B replaces A, while the lower-case key
        // between them keeps its own value C.
        var values = Parser.Parse(["Machine name:\tA", "machine name:\tC", "Machine name:\tB"]);
        Assert.Equal("B", values["Machine name"]);
        Assert.Equal("C", values["machine name"]);
    }

    /// <summary>
    /// Goes from the text lines to typed fields, and shows that a value without a line becomes NaN
    /// instead of zero, so that a missing distance can be told from a measured 0.
    /// </summary>
    [Fact]
    public void The_example_reads_as_a_machine_and_as_a_work_order()
    {
        var machine = LocalWorkOrder.CreateWorkOrder(Example, allDistances: true);
        var d = machine.Distances;
        Assert.Equal([120f, 60f, -15f, 80f, 80f, 105f], new[] { d.S2M, d.C2M, d.M2F, d.F2F, d.Fs2Fs, d.Fs2F });
        // Example has no lines for these three distances. The feet values below are NaN for the
        // same reason.
        Assert.True(float.IsNaN(d.Diameter) && float.IsNaN(d.Ss) && float.IsNaN(d.SsM));
        Assert.Equal([0.03f, 0.06f, -0.04f, -0.05f], new[] { machine.TVCoupling.TOVA, machine.TVCoupling.TOVO, machine.TVCoupling.TOHA, machine.TVCoupling.TOHO });
        Assert.True(float.IsNaN(machine.TVFeet.TOVFM1) && float.IsNaN(machine.TVFeet.TOHFS2));
        Assert.Equal((0.075f, 0.06f, "2000 - 3000"), (machine.Tolerance.Angle, machine.Tolerance.Offset, machine.Tolerance.Rpm));
        Assert.Equal(DataHelpers.MeasurementType.TRI_POINT, machine.MeasurementType);
        Assert.Equal(3, machine.NumMeasurementPoints);
        Assert.Equal(Build.ProductId.ZAV, machine.ProductId);
        Assert.Equal(UnitSystem.METRIC, machine.UnitSystem);
        // The example carries no line for an id, and the record reports -1.
        Assert.Equal(-1, machine.Id);
        Assert.Equal("QWERTY", machine.MachineName);
        Assert.Equal("TBD", machine.AssetId.ToString());
        Assert.Equal(new DateTime(2019, 12, 31, 23, 59, 0), machine.Date);

        // With allDistances false the first three distances stay NaN although their lines are
        // present, while F-F is still read.
        var order = LocalWorkOrder.CreateWorkOrder(Example, allDistances: false).Distances;
        Assert.True(float.IsNaN(order.S2M) && float.IsNaN(order.C2M) && float.IsNaN(order.M2F));
        Assert.Equal(80f, order.F2F);
    }

    /// <summary>
    /// Expected values follow from 25.4 mm to the inch: 80 becomes 2032 and the diameter 10 becomes
    /// 254. The coupling offset is in thousandths of an inch, so 0.06 × 0.0254 = 0.001524 mm; the
    /// angle 0.03 per thousand becomes 0.003 per hundred.
    /// </summary>
    [Fact]
    public void An_imperial_example_converts_to_millimetres()
    {
        var lines = Example.Select(l => l == "Unit:\tmm" ? "Unit:\tinch" : l).Append("Diameter C\t10\"").ToArray();
        var record = LocalWorkOrder.CreateWorkOrder(lines, allDistances: true);
        Assert.Equal(2032f, record.Distances.F2F, 0.001f);
        Assert.Equal(0.003f, record.TVCoupling.TOVA, 1e-6f);
        Assert.Equal(0.001524f, record.TVCoupling.TOVO, 1e-7f);
        Assert.Equal(254f, record.Distances.Diameter, 0.001f);
        // The unit line decides the conversion, not the inch mark behind the number: in the metric
        // record 10" is read as plain 10.
        Assert.Equal(10f, LocalWorkOrder.CreateWorkOrder(Example.Append("Diameter C\t10\"").ToArray(), allDistances: true).Distances.Diameter);
    }

    [Fact]
    public void A_question_mark_distance_gives_NaN_and_two_machine_names_give_the_second()
    {
        // "?" fails the line rule, so the distance is treated as absent. The appended name comes
        // after the example's QWERTY and wins as the last line of its key.
        var record = LocalWorkOrder.CreateWorkOrder(Example.Select(l => l == "Dist F-F\t80" ? "Dist F-F\t?" : l).Append("Machine name:\tSecond").ToArray(), allDistances: true);
        Assert.True(float.IsNaN(record.Distances.F2F));
        Assert.Equal("Second", record.MachineName);
    }

    /// <summary>
    /// Each row must repeat its line exactly as in Example, because the test removes it by
    /// comparing whole texts.
    /// </summary>
    [Theory]
    [InlineData("Application:\tHorizontal")]
    [InlineData("Measurement method:\tTripoint")]
    [InlineData("Unit:\tmm")]
    [InlineData("Resolution Angle:\t0.001")]
    [InlineData("Resolution Offset:\t0.01")]
    public void Without_a_required_line_the_record_cannot_be_read(string missing)
    {
        var error = Assert.Throws<FormatException>(() => LocalWorkOrder.CreateWorkOrder(Example.Where(l => l != missing), allDistances: true));
        // The message must name the missing key, which is the text before the colon, for example
        // "Resolution Angle".
        Assert.Contains(missing[..missing.IndexOf(':', StringComparison.Ordinal)], error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The third row puts a harmless second coupling line where the date was, so it covers a record
    /// with no date line at all. Unlike the required lines, a date that cannot be read does not
    /// refuse the record.
    /// </summary>
    [Theory]
    [InlineData("Date:\t31.12.2019 kurz vor Mitternacht")]
    [InlineData("Date:\t")]
    [InlineData("Coupling ID:\tTBD")]
    public void A_bad_or_missing_date_gives_a_record_without_date(string dateLine)
    {
        var lines = Example.Where(l => !l.StartsWith("Date:", StringComparison.Ordinal)).Append(dateLine);
        Assert.Null(LocalWorkOrder.CreateWorkOrder(lines, allDistances: true).Date);
    }

    [Fact]
    public void The_saved_dates_of_both_unit_systems_read_back()
    {
        Assert.Equal(new DateTime(2026, 3, 4, 5, 6, 0), WorkOrderHelper.DateTimeFromString("2026-03-04 05:06"));
        // The form with the year last has the month first, so 03-04 is the fourth of March and not
        // the third of April.
        Assert.Equal(new DateTime(2026, 3, 4, 5, 6, 0), WorkOrderHelper.DateTimeFromString("03-04-2026 05:06"));
    }

    /// <summary>
    /// Equality takes both type and text into account: case matters, and an asset and a coupling
    /// with the same text differ. A null text is allowed and hashes to 0, and an identifier
    /// converts implicitly to its string.
    /// </summary>
    [Fact]
    public void Identifiers_compare_their_texts()
    {
        Assert.Equal(new AssetId("A"), new AssetId("A"));
        Assert.NotEqual(new AssetId("A"), new AssetId("a"));
        Assert.False(new AssetId("A").Equals(new CouplingId("A")));
        Assert.Equal(0, new CouplingId(null).GetHashCode());
        string? text = new CouplingId("C7");
        Assert.Equal("C7", text);
    }

    /// <summary>
    /// Ten thousand and more mutated measurement, machine and work-order texts: truncated, bytes
    /// flipped, lines shuffled or repeated, huge and odd values. The reader either gives a record or
    /// fails with its one failure, never with anything else.
    /// </summary>
    [Fact]
    public void Mutated_files_never_fail_past_the_readers_own_failure()
    {
        var random = new Random(20261218);
        var sources = new[] { Example, SavedMeasurement(), PlaceholderMachine() };
        var outcomes = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < 12000; i++)
        {
            var lines = Mutate(sources[i % sources.Length], random);
            string outcome;
            try
            {
                // The source cycles by 3 and the flag by 2, so each of the six pairings gets 2000
                // of the 12000 rounds. Only FormatException is caught below; anything else escapes
                // and fails the test.
                var record = LocalWorkOrder.CreateWorkOrder(lines, allDistances: i % 2 == 0);
                Assert.NotNull(record);
                outcome = "read";
            }
            catch (FormatException)
            {
                outcome = "refused";
            }

            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }

        // These two floors keep the run meaningful: without them it would also pass if the
        // mutations were all refused or all harmless.
        Assert.True(outcomes.GetValueOrDefault("read") > 1000, "Most mutations should still read.");
        Assert.True(outcomes.GetValueOrDefault("refused") > 100, "Some mutations should be refused.");
    }

    /// <summary>
    /// Applies one to four random changes to a copy of the source. The guarded cases need at least
    /// one line, since a truncation can leave none; when a guard fails, the default case adds a
    /// line instead.
    /// </summary>
    internal static string[] Mutate(string[] source, Random random)
    {
        var lines = source.ToList();
        for (var m = random.Next(1, 5); m > 0; m--)
        {
            switch (random.Next(8))
            {
                case 0 when lines.Count > 0:
                    // Next stays below the count, so at least one line is dropped and possibly all
                    // of them.
                    lines = lines.Take(random.Next(lines.Count)).ToList();
                    break;
                case 1 when lines.Count > 0:
                    var at = random.Next(lines.Count);
                    var chars = lines[at].ToCharArray();
                    // An empty line has no character to replace, and indexing it would throw here
                    // instead of testing the reader.
                    if (chars.Length > 0)
                    {
                        chars[random.Next(chars.Length)] = (char)random.Next(0, 0x3000);
                        lines[at] = new string(chars);
                    }

                    break;
                case 2:
                    lines = lines.OrderBy(_ => random.Next()).ToList();
                    break;
                case 3 when lines.Count > 0:
                    // Keeps the text before the first TAB, colon included, and appends the odd
                    // value at the end, where it overrides the earlier line of that key.
                    var key = lines[random.Next(lines.Count)].Split('\t')[0];
                    lines.Add(key + "\t" + HugeValues[random.Next(HugeValues.Length)]);
                    break;
                case 4 when lines.Count > 0:
                    // Extra TABs move the split between key and value: "Unit:\tmm" with one TAB
                    // and "x" added has the key "Unit:\tmm", so the unit line is lost.
                    lines[random.Next(lines.Count)] += new string('\t', random.Next(1, 4)) + "x";
                    break;
                case 5 when lines.Count > 0:
                    lines.Insert(random.Next(lines.Count), lines[random.Next(lines.Count)]);
                    break;
                case 6 when lines.Count > 0:
                    var cut = random.Next(lines.Count);
                    // The added 1 lets the cut keep the whole line and keeps the index valid for
                    // an empty one.
                    lines[cut] = lines[cut][..random.Next(lines[cut].Length + 1)];
                    break;
                default:
                    lines.Add(new string((char)random.Next(32, 127), random.Next(0, 5000)));
                    break;
            }
        }

        return [.. lines];
    }

    /// <summary>
    /// Values at or past the edges of number and date parsing: 1e39 exceeds the float range, 1e-50
    /// is below it, 2019-02-30 25:61 is no real moment, and "mm\tinch" brings a TAB of its own.
    /// </summary>
    private static readonly string[] HugeValues =
    [
        "1e39", "-1e39", "99999999999999999999999", "NaN", "Infinity", "-0", "1,5", "0x10", "٣", "2019-02-30 25:61",
        "9999-12-31 23:59", "0001-01-01 00:00", new string('9', 400), "+", "-", "_", "1e-50", "\u0000", "mm\tinch",
    ];

    /// <summary>
    /// The header comes from MeasurementFile itself, so the reader is tried on lines the program
    /// writes, followed by fixed settings, distances, results and target values.
    /// </summary>
    internal static string[] SavedMeasurement() =>
    [
        .. MeasurementFile.HeaderLines("Run 1.txt", "Pump", new DateTime(2026, 1, 1, 8, 0, 0), "Shaft Alignment", "1.0.0", "Horizontal", "QX-VyM4-12345", null, isMetric: true),
        "Resolution Angle:\t0.001", "Resolution Offset:\t0.01", "Tolerance Angle:\t0.07", "Tolerance Offset:\t0.07", "Rpm:\t2000-3000",
        "Measurement method:\tTripoint", "Number of positions:\t3", string.Empty, "Distances:", "Dist S-M\t500", "Dist C-M\t250",
        "Dist M-F\t200", "Dist F-F\t400", "Diameter C\t100", string.Empty, "Result:", "Vertical Angle\t+0.05000000", string.Empty,
        "Target Values:", "TO V FM1\t+0.05", "TO H FS2\t-0.10",
    ];

    /// <summary>
    /// Take counts from the start of the header, so adding or removing a header line moves the cut.
    /// Real distances must stay out of the kept part: the "?" lines below do not parse and would
    /// not override them.
    /// </summary>
    private static string[] PlaceholderMachine() =>
    [
        .. SavedMeasurement().Take(23), string.Empty, "Distances:", "Dist S-M\t?", "Dist C-M\t?", "Dist M-F\t?", "Dist F-F\t?",
        "Diameter C\t1\"", string.Empty, "Result:", "Vertical Angle\tN/A",
    ];
}
