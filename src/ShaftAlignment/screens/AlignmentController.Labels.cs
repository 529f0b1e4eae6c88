using System.Globalization;
using Platform;
using ShaftAlignment.Extensions.Result;

namespace ShaftAlignment.ZAV;

public partial class AlignmentController
{
    private enum BoxKind
    {
        Angle,
        Offset,
        FirstAngle,
        SecondAngle,
    }

    /// <summary>One error box of the screen with the parts it shows, looked up once.</summary>
    private sealed class BoxView
    {
        public BoxView(string name, SceneObject box)
        {
            Name = name;
            Box = box;
            Kind = name.Contains("1SS", StringComparison.Ordinal) ? BoxKind.FirstAngle
                : name.Contains("2SS", StringComparison.Ordinal) ? BoxKind.SecondAngle
                : name.Contains("Offset", StringComparison.Ordinal) ? BoxKind.Offset
                : BoxKind.Angle;
            Horizontal = name.StartsWith("Horizontal", StringComparison.Ordinal);
            Grade = new ErrorBoxGrade(box.Transform);
            Label = box.Transform.GetLabel();
            PerDistance = box.Transform.GetPerdistLabel();
        }

        public string Name { get; }

        public SceneObject Box { get; }

        public BoxKind Kind { get; }

        public bool Horizontal { get; }

        public ErrorBoxGrade Grade { get; }

        public Text? Label { get; }

        public Text? PerDistance { get; }

        /// <summary>The box belongs to the direction shown: the plain boxes without a spacer shaft, the spacer boxes with one.</summary>
        public bool Shown(bool horizontal, bool spacer) => Horizontal == horizontal && (Kind is BoxKind.FirstAngle or BoxKind.SecondAngle) == spacer;

        /// <summary>The views still stand for exactly these boxes.</summary>
        public static bool Match(BoxView[] views, Dictionary<string, SceneObject> boxes)
        {
            if (views.Length != boxes.Count)
            {
                return false;
            }

            foreach (var view in views)
            {
                if (view.Box.IsDestroyed || !boxes.TryGetValue(view.Name, out var box) || box != view.Box)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// The texts of the live values, formatted only when what they show changes: each value keeps the
    /// number its format shows (rounded as the format rounds) with the unit system, and its text.
    /// </summary>
    internal sealed class LiveLabels
    {
        private readonly Shown[] shown = new Shown[Enum.GetValues<Value>().Length];
        private (bool Metric, float Distance, bool Custom, CultureInfo? Culture, string? Text) perDistance;

        public enum Value
        {
            Angle,
            Offset,
            First,
            Second,
            Front,
            Rear,
        }

        /// <summary>Writes <paramref name="words"/> unless the text already says them.</summary>
        public static void Write(Text? text, string words)
        {
            if (text is not null && !string.Equals(text.Value, words, StringComparison.Ordinal))
            {
                text.Value = words;
            }
        }

        /// <summary>The text of <paramref name="value"/> as its format writes it.</summary>
        public string Text(Value which, double value, bool metric)
        {
            var number = ShownNumber(which, value, metric);
            ref var last = ref shown[(int)which];
            if (last.Text is null || last.Metric != metric || !last.Number.Equals(number))
            {
                last = new Shown(number, metric, Format(which, value, metric));
            }

            return last.Text!;
        }

        /// <summary>The per-distance unit of the angles ("/100" and the like).</summary>
        public string PerDistance(bool metric)
        {
            var distance = metric ? AngleErrorFormat.AnglePerMetricDistance : AngleErrorFormat.AnglePerImperialDistance;
            var custom = ModelFlags.CustomCouplingDiameter();
            var culture = CultureInfo.CurrentCulture;
            if (perDistance.Text is null || perDistance.Metric != metric || perDistance.Distance != distance || perDistance.Custom != custom || perDistance.Culture != culture)
            {
                perDistance = (metric, distance, custom, culture, AngleErrorFormat.GetPerDistText(metric));
            }

            return perDistance.Text!;
        }

        private static bool IsAngle(Value which) => which is Value.Angle or Value.First or Value.Second;

        private static string Format(Value which, double value, bool metric) => which switch
        {
            Value.Offset => OffsetErrorFormat.ToString(value, metric),
            Value.Front or Value.Rear => FeetFormat.ToString(value, metric),
            _ => AngleErrorFormat.ToString(value, metric),
        };

        // The number the format writes: its text follows from this number and the unit system alone.
        private static double ShownNumber(Value which, double value, bool metric)
        {
            if (IsAngle(which))
            {
                var distance = metric ? AngleErrorFormat.AnglePerMetricDistance : AngleErrorFormat.AnglePerImperialDistance;
                return NumberPatterns.Round(distance * value, metric ? AngleErrorFormat.MetricDecimals : AngleErrorFormat.ImperialDecimals);
            }

            return which == Value.Offset
                ? NumberPatterns.Round(metric ? value : LengthFormatting.ToImperial(value, OffsetErrorFormat.isMils), metric ? OffsetErrorFormat.MetricDecimals : OffsetErrorFormat.ImperialDecimals)
                : NumberPatterns.Round(metric ? value : LengthFormatting.ToImperial(value, FeetFormat.isMils), metric ? FeetFormat.MetricDecimals : FeetFormat.ImperialDecimals);
        }

        private readonly record struct Shown(double Number, bool Metric, string? Text);
    }
}
