using Platform;

namespace ShaftAlignment.DataHelpers.VEZ;

/// <summary>Chooses the vertical result calculator for the measuring method.</summary>
public static class Result
{
    static Result() => ResetHooks.Register("VEZ.Result", Reset);

    public static MeasurementType MeasurementMethod { get; set; } = MeasurementType.CLOCK;

    /// <summary>The calculator for <see cref="MeasurementMethod"/>; null when there is none for it.</summary>
    public static ResultCalculator? GetCalculator() => ResultCalculatorFactory.CreateCalculator(MeasurementMethod);

    private static void Reset()
    {
        MeasurementMethod = MeasurementType.CLOCK;
        ResultCalculatorFactory.Reset();
    }

    /// <summary>Keeps one calculator and the type it was made for.</summary>
    public static class ResultCalculatorFactory
    {
        private static ResultCalculator? cached;
        private static MeasurementType cachedType;

        /// <summary>
        /// The cached calculator when it was made for <paramref name="type"/>, else a new one: a
        /// clock calculator for <see cref="MeasurementType.CLOCK"/>, none for any other type (the
        /// cache is then empty, so a later request for that type cannot get the clock calculator).
        /// </summary>
        public static ResultCalculator? CreateCalculator(MeasurementType type)
        {
            if (cached is null || type != cachedType)
            {
                cachedType = type;
                cached = type == MeasurementType.CLOCK ? new ClockCalculator() : null;
            }

            return cached;
        }

        internal static void Reset()
        {
            cached = null;
            cachedType = MeasurementType.UNINITIALIZED;
        }
    }
}
