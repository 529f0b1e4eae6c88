using System.Globalization;

namespace Simulation;

/// <summary>
/// One reading of a unit: Y, the detector value in mm, and R, the inclinometer angle in degrees in (−180, 180].
/// Y is NaN when the reading is invalid (beam outside the detector or blocked); R is always given.
/// </summary>
public readonly record struct UnitReading(double Y, double R)
{
    public bool IsValid => !double.IsNaN(Y);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"(Y {Y:0.0000}, R {R:0.00})");
}

/// <summary>
/// The machine train the two units are clamped on: the world the measurements are checked against.
/// <para>
/// Geometry: z runs along the shafts from the coupling centre, positive toward the movable machine M. The
/// stationary axis is the reference line. The movable axis is displaced vertically by o_v + a_v·z and
/// horizontally by o_h + a_h·z (offsets in mm at the coupling, angles as slopes in mm/mm; vertical positive up,
/// horizontal positive toward the units' Y direction at 3 o'clock).
/// </para>
/// <para>
/// Each unit measures at its own plane: M at z_M = C2M − r, S at z_S = z_M − (S2M − 2r), where S2M and C2M are the
/// distances a technician enters (S unit to M unit, coupling centre to M unit) and r the units' rod offset, the
/// distance from a unit's mounting reference to its measuring plane, toward the coupling (10.3 mm for the
/// horizontal edition's units, 0 for the vertical edition). So z_M − z_S = S2M − 2r.
/// </para>
/// <para>
/// Both shafts turn together; the shaft angle R is 0 at 12 o'clock, +90 at 3 and −90 at 9 o'clock. At angle R a
/// unit measures along (vertical cos R, horizontal sin R) and reads
/// Y = (o_v + a_v·z)·cos R + (o_h + a_h·z)·sin R + c, with c its own constant beam offset. Both units read
/// positive when the movable axis is displaced toward their +Y at their plane, so M − S = (z_M − z_S)·(a_v·cos R +
/// a_h·sin R) + c_M − c_S.
/// </para>
/// <para>
/// A reading is invalid (Y = NaN) when |Y| exceeds <see cref="DetectorRange"/> or the unit's beam is blocked.
/// Optional Gaussian noise on Y and R comes from seeded generators, one per unit, so a unit's sequence does not
/// depend on how reads of the two units interleave.
/// </para>
/// <para>
/// Thread-safe: the simulated units may read from any thread.
/// </para>
/// </summary>
public sealed class MachineTrain : IUnitReadingSource
{
    /// <summary>Rod offset of the horizontal edition's units (mm).</summary>
    public const double HorizontalRodOffset = 10.3;

    /// <summary>The vertical edition works with plain distances.</summary>
    public const double VerticalRodOffset = 0.0;

    /// <summary>Default half-width of the detector (mm).</summary>
    public const double DefaultDetectorRange = 10.0;

    private readonly Lock gate = new();
    private readonly double[] footGap = new double[5];
    private readonly bool[] footLoosened = new bool[5];
    private double verticalOffset;
    private double verticalAngle;
    private double horizontalOffset;
    private double horizontalAngle;
    private double shaftAngle;
    private double noiseY;
    private double noiseR;
    private Random noiseS = new(0);
    private Random noiseM = new(1);

    /// <param name="s2m">Distance S unit to M unit as entered (mm).</param>
    /// <param name="c2m">Distance coupling centre to M unit as entered (mm).</param>
    /// <param name="rodOffset">The units' rod offset r (mm).</param>
    public MachineTrain(double s2m, double c2m, double rodOffset = HorizontalRodOffset)
    {
        S2M = s2m;
        C2M = c2m;
        RodOffset = rodOffset;
    }

    /// <summary>A train for the horizontal edition's units (r = 10.3 mm).</summary>
    public static MachineTrain Horizontal(double s2m, double c2m) => new(s2m, c2m, HorizontalRodOffset);

    /// <summary>A train for the vertical edition (r = 0: the planes lie at the entered distances).</summary>
    public static MachineTrain Vertical(double s2m, double c2m) => new(s2m, c2m, VerticalRodOffset);

    /// <summary>Distance S unit to M unit as entered (mm).</summary>
    public double S2M { get; set; }

    /// <summary>Distance coupling centre to M unit as entered (mm).</summary>
    public double C2M { get; set; }

    /// <summary>Rod offset r (mm): 10.3 for the horizontal edition's units, 0 for the vertical edition.</summary>
    public double RodOffset { get; set; }

    /// <summary>Distance M unit to the movable front feet F1 as entered (mm); needed for soft feet. NaN until set.</summary>
    public double M2F { get; set; } = double.NaN;

    /// <summary>Distance between the movable front feet F1 and rear feet F2 (mm); needed for soft feet. NaN until set.</summary>
    public double F2F { get; set; } = double.NaN;

    /// <summary>z of the M unit's measuring plane: C2M − r.</summary>
    public double ZM => C2M - RodOffset;

    /// <summary>z of the S unit's measuring plane: z_M − (S2M − 2r).</summary>
    public double ZS => ZM - (S2M - (2.0 * RodOffset));

    /// <summary>z of the movable front feet: C2M + M2F (the rod offsets cancel out).</summary>
    public double ZF1 => C2M + M2F;

    /// <summary>z of the movable rear feet: z_F1 + F2F.</summary>
    public double ZF2 => ZF1 + F2F;

    /// <summary>Built-in vertical offset o_v at the coupling (mm), without soft feet.</summary>
    public double VerticalOffset
    {
        get { lock (gate) { return verticalOffset; } }
        set { lock (gate) { verticalOffset = value; } }
    }

    /// <summary>Built-in vertical angle a_v (mm/mm; positive: the movable axis rises toward M), without soft feet.</summary>
    public double VerticalAngle
    {
        get { lock (gate) { return verticalAngle; } }
        set { lock (gate) { verticalAngle = value; } }
    }

    /// <summary>Built-in horizontal offset o_h at the coupling (mm).</summary>
    public double HorizontalOffset
    {
        get { lock (gate) { return horizontalOffset; } }
        set { lock (gate) { horizontalOffset = value; } }
    }

    /// <summary>Built-in horizontal angle a_h (mm/mm).</summary>
    public double HorizontalAngle
    {
        get { lock (gate) { return horizontalAngle; } }
        set { lock (gate) { horizontalAngle = value; } }
    }

    /// <summary>The vertical offset in effect: the built-in one plus the loosened soft feet.</summary>
    public double EffectiveVerticalOffset
    {
        get { lock (gate) { return verticalOffset + SoftFootEffect().Offset; } }
    }

    /// <summary>The vertical angle in effect: the built-in one plus the loosened soft feet.</summary>
    public double EffectiveVerticalAngle
    {
        get { lock (gate) { return verticalAngle + SoftFootEffect().Angle; } }
    }

    /// <summary>Shaft angle in degrees (0 at 12 o'clock, +90 at 3, −90 at 9); any value, both shafts together.</summary>
    public double ShaftAngle
    {
        get { lock (gate) { return shaftAngle; } }
        set { lock (gate) { shaftAngle = value; } }
    }

    /// <summary>Constant beam offset c of the S unit (mm).</summary>
    public double BeamOffsetS { get; set; }

    /// <summary>Constant beam offset c of the M unit (mm).</summary>
    public double BeamOffsetM { get; set; }

    /// <summary>Half-width of each detector (mm): a reading with |Y| above it is invalid.</summary>
    public double DetectorRange { get; set; } = DefaultDetectorRange;

    /// <summary>The S unit's beam is blocked: its Y is invalid.</summary>
    public bool BeamBlockedS { get; set; }

    /// <summary>The M unit's beam is blocked: its Y is invalid.</summary>
    public bool BeamBlockedM { get; set; }

    /// <summary>Standard deviation of the noise on Y (mm); 0 = none.</summary>
    public double NoiseY
    {
        get { lock (gate) { return noiseY; } }
    }

    /// <summary>Standard deviation of the noise on R (degrees); 0 = none.</summary>
    public double NoiseR
    {
        get { lock (gate) { return noiseR; } }
    }

    /// <summary>Sets the built-in misalignment (replacing the previous one; soft feet stay as they are).</summary>
    public void Misalign(double verticalOffset = 0, double verticalAngle = 0, double horizontalOffset = 0, double horizontalAngle = 0)
    {
        lock (gate)
        {
            this.verticalOffset = verticalOffset;
            this.verticalAngle = verticalAngle;
            this.horizontalOffset = horizontalOffset;
            this.horizontalAngle = horizontalAngle;
        }
    }

    /// <summary>The technician shifts the movable machine: both offsets change by the given mm, the angles stay.</summary>
    public void Shift(double vertical, double horizontal)
    {
        lock (gate)
        {
            verticalOffset += vertical;
            horizontalOffset += horizontal;
        }
    }

    /// <summary>The technician turns the movable machine about the coupling centre: both angles change by the given mm/mm, the offsets stay.</summary>
    public void Turn(double vertical, double horizontal)
    {
        lock (gate)
        {
            verticalAngle += vertical;
            horizontalAngle += horizontal;
        }
    }

    /// <summary>
    /// How high each bolt of a vertical machine's flange stands over a level flange (mm), bolt 1
    /// first, from the machine's tilt: bolt i of n stands at θ = 2π·i/n on the circle of
    /// <paramref name="diameter"/> (bolt 1 in the direction the units measure at 3 o'clock) and the
    /// tilt raises it by a_h·R·cos θ − a_v·R·sin θ, R the circle's radius.
    /// </summary>
    public double[] BoltHeights(double diameter, int bolts)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bolts, 1);
        var radius = diameter / 2;
        var (verticalSlope, horizontalSlope) = (VerticalAngle, HorizontalAngle);
        return [.. Enumerable.Range(0, bolts).Select(i => (horizontalSlope * radius * Math.Cos(BoltAngle(i, bolts))) - (verticalSlope * radius * Math.Sin(BoltAngle(i, bolts))))];
    }

    /// <summary>
    /// The technician puts shims (mm, bolt 1 first, as <see cref="BoltHeights"/> counts them) under a
    /// vertical machine's flange bolts: the flange comes to rest on the plane that fits the raised
    /// bolts best (least squares over the evenly spaced bolts), which turns the machine about the
    /// coupling centre; the offsets stay. Needs three bolts or more, which hold a plane.
    /// </summary>
    public void ShimBolts(double diameter, IReadOnlyList<double> shims)
    {
        ArgumentNullException.ThrowIfNull(shims);
        if (shims.Count < 3 || !(diameter > 0) || shims.Any(s => !double.IsFinite(s)))
        {
            throw new ArgumentException("Shims go under three bolts or more of a flange with a positive diameter, each a finite thickness.", nameof(shims));
        }

        // Over evenly spaced bolts Σcos²θ = Σsin²θ = n/2, so the best plane's slopes are 2/(n·R)·Σ h·cos θ and 2/(n·R)·Σ h·sin θ.
        var radius = diameter / 2;
        var (along, across) = (0.0, 0.0);
        for (var i = 0; i < shims.Count; i++)
        {
            along += shims[i] * Math.Cos(BoltAngle(i, shims.Count));
            across += shims[i] * Math.Sin(BoltAngle(i, shims.Count));
        }

        var scale = 2.0 / (shims.Count * radius);
        Turn(vertical: -across * scale, horizontal: along * scale);
    }

    /// <summary>Turns both shafts to the angle (degrees).</summary>
    public void TurnShaftsTo(double angle) => ShaftAngle = angle;

    private static double BoltAngle(int bolt, int bolts) => 2 * Math.PI * bolt / bolts;

    /// <summary>
    /// Gives a foot of the movable machine a soft-foot gap: the height h (mm) by which that foot rises when its bolt
    /// is loosened (0 = a sound foot). Feet 1 and 2 are the front feet (at F1, nearer the coupling), 3 and 4 the rear
    /// feet (at F2). A loosened foot lifts its end of the machine's centre line by h/2 (one of the two feet on that
    /// line), and the machine pivots about the line of the other pair of feet:
    /// <list type="bullet">
    /// <item>front foot: the vertical angle changes by −h / (2·F2F) and the offset at the coupling by +h·z_F2 / (2·F2F);</item>
    /// <item>rear foot: the vertical angle changes by +h / (2·F2F) and the offset by −h·z_F1 / (2·F2F).</item>
    /// </list>
    /// The horizontal plane is not affected. Requires <see cref="M2F"/> and <see cref="F2F"/>.
    /// </summary>
    public void SetSoftFoot(int foot, double gap)
    {
        CheckFoot(foot);
        lock (gate)
        {
            footGap[foot] = gap;
        }
    }

    /// <summary>Loosens a foot's bolt: its soft-foot gap (if any) now tilts the machine.</summary>
    public void LoosenFoot(int foot)
    {
        CheckFoot(foot);
        if (!double.IsFinite(F2F) || F2F <= 0 || !double.IsFinite(M2F))
        {
            throw new InvalidOperationException("Set M2F and a positive F2F before loosening a foot of the machine train.");
        }

        lock (gate)
        {
            footLoosened[foot] = true;
        }
    }

    /// <summary>Tightens a foot's bolt: the foot is pressed down again and its tilt goes away.</summary>
    public void TightenFoot(int foot)
    {
        CheckFoot(foot);
        lock (gate)
        {
            footLoosened[foot] = false;
        }
    }

    public bool IsLoosened(int foot)
    {
        CheckFoot(foot);
        lock (gate)
        {
            return footLoosened[foot];
        }
    }

    /// <summary>
    /// Switches noise on (or off with zeros): Gaussian with the given standard deviations on Y (mm) and R (degrees).
    /// Restarts the generators from the seed (the S unit from seed, the M unit from seed + 1), so the same seed and
    /// the same reads give the same values.
    /// </summary>
    public void SetNoise(double sigmaY, double sigmaR, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sigmaY);
        ArgumentOutOfRangeException.ThrowIfNegative(sigmaR);
        lock (gate)
        {
            noiseY = sigmaY;
            noiseR = sigmaR;
            noiseS = new Random(seed);
            noiseM = new Random(unchecked(seed + 1));
        }
    }

    /// <summary>Displacement of the movable axis at z (mm): vertical and horizontal, soft feet included.</summary>
    public (double Vertical, double Horizontal) DisplacementAt(double z)
    {
        lock (gate)
        {
            var soft = SoftFootEffect();
            return (verticalOffset + soft.Offset + ((verticalAngle + soft.Angle) * z), horizontalOffset + (horizontalAngle * z));
        }
    }

    /// <summary>The S unit's reading at the present shaft angle.</summary>
    (double Y, double R) IUnitReadingSource.Read(UnitRole role)
    {
        var reading = Read(role);
        return (reading.Y, reading.R);
    }

    public UnitReading ReadS() => Read(UnitRole.S);

    /// <summary>The M unit's reading at the present shaft angle.</summary>
    public UnitReading ReadM() => Read(UnitRole.M);

    /// <summary>A unit's reading at the present shaft angle (with noise, when set).</summary>
    public UnitReading Read(UnitRole unit)
    {
        lock (gate)
        {
            var random = unit == UnitRole.S ? noiseS : noiseM;

            // Draw both values every time so the sequence does not depend on validity.
            var dy = noiseY > 0 ? noiseY * Gaussian(random) : 0.0;
            var dr = noiseR > 0 ? noiseR * Gaussian(random) : 0.0;
            var y = IdealY(unit, shaftAngle) + dy;
            var blocked = unit == UnitRole.S ? BeamBlockedS : BeamBlockedM;
            var valid = !blocked && Math.Abs(y) <= DetectorRange;
            return new UnitReading(valid ? y : double.NaN, NormalizeAngle(shaftAngle + dr));
        }
    }

    /// <summary>
    /// The noise-free Y a unit would read at the given shaft angle (degrees), ignoring range and blocking:
    /// (o_v + a_v·z)·cos R + (o_h + a_h·z)·sin R + c at the unit's plane.
    /// </summary>
    public double IdealY(UnitRole unit, double angle)
    {
        lock (gate)
        {
            var z = unit == UnitRole.S ? ZS : ZM;
            var c = unit == UnitRole.S ? BeamOffsetS : BeamOffsetM;
            var soft = SoftFootEffect();
            var vertical = verticalOffset + soft.Offset + ((verticalAngle + soft.Angle) * z);
            var horizontal = horizontalOffset + (horizontalAngle * z);
            var (sin, cos) = SinCosDegrees(angle);
            return (vertical * cos) + (horizontal * sin) + c;
        }
    }

    /// <summary>Angle wrapped into (−180, 180].</summary>
    public static double NormalizeAngle(double degrees)
    {
        if (!double.IsFinite(degrees))
        {
            return double.NaN;
        }

        var r = degrees % 360.0;
        if (r > 180.0)
        {
            r -= 360.0;
        }
        else if (r <= -180.0)
        {
            r += 360.0;
        }

        return r;
    }

    /// <summary>
    /// Sine and cosine of an angle in degrees, exact at the multiples of 90 (the clock positions), so an aligned
    /// plane reads exactly 0 there rather than 6e-17.
    /// </summary>
    private static (double Sin, double Cos) SinCosDegrees(double degrees)
    {
        var r = degrees % 360.0;
        if (r < 0)
        {
            r += 360.0;
        }

        return r switch
        {
            0.0 => (0.0, 1.0),
            90.0 => (1.0, 0.0),
            180.0 => (0.0, -1.0),
            270.0 => (-1.0, 0.0),
            _ => Math.SinCos(r * Math.PI / 180.0),
        };
    }

    private (double Offset, double Angle) SoftFootEffect()
    {
        double offset = 0, angle = 0;
        for (var foot = 1; foot <= 4; foot++)
        {
            if (!footLoosened[foot] || footGap[foot] == 0)
            {
                continue;
            }

            var half = footGap[foot] / 2.0;
            if (foot <= 2)
            {
                // Front end rises, rear feet stay: Δy(z) = (h/2)·(z_F2 − z) / F2F.
                angle -= half / F2F;
                offset += half * ZF2 / F2F;
            }
            else
            {
                // Rear end rises, front feet stay: Δy(z) = (h/2)·(z − z_F1) / F2F.
                angle += half / F2F;
                offset -= half * ZF1 / F2F;
            }
        }

        return (offset, angle);
    }

    private static double Gaussian(Random random)
    {
        // Box–Muller; 1 − u keeps the logarithm away from 0.
        var u1 = 1.0 - random.NextDouble();
        var u2 = random.NextDouble();
        return Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2);
    }

    private static void CheckFoot(int foot)
    {
        if (foot is < 1 or > 4)
        {
            throw new ArgumentOutOfRangeException(nameof(foot), foot, "A foot of the movable machine is numbered 1 to 4.");
        }
    }
}
