using Platform;

namespace ShaftAlignment.Extensions.Result
{
    /// <summary>
    /// The error box of one graded value, reached through the names of its children: three
    /// backgrounds for the grade, four sign icons, the value's label with its per-distance unit, the
    /// label's plate and two plain sign icons. Lookups give none for a child the box lacks.
    /// </summary>
    public static class TransformExtensions
    {
        /// <summary>The magnitude from which a level lies outside tolerance.</summary>
        public const int WithinMagnitude = 2;

        public const string Within = "Within";
        public const string OneTol = "OneTol";
        public const string TwoTol = "TwoTol";
        public const string WithinNegative = "WithinNegative";
        public const string WithinPositive = "WithinPositive";
        public const string OutsideNegative = "OutsideNegative";
        public const string OutsidePositive = "OutsidePositive";
        public const string Label = "Label";
        public const string PerdistLabel = "Label/PerdistLabel";
        public const string LabelBackground = "LabelBackground";
        public const string Positive = "Positive";
        public const string Negative = "Negative";

        public static SceneObject? GetWithinTolBackground(this Transform box) => Child(box, Within);

        public static SceneObject? GetOneTolBackground(this Transform box) => Child(box, OneTol);

        public static SceneObject? GetTwoTolBackground(this Transform box) => Child(box, TwoTol);

        public static SceneObject? GetWithinNegativeIcon(this Transform box) => Child(box, WithinNegative);

        public static SceneObject? GetWithinPositiveIcon(this Transform box) => Child(box, WithinPositive);

        public static SceneObject? GetOutsideNegativeIcon(this Transform box) => Child(box, OutsideNegative);

        public static SceneObject? GetOutsidePositiveIcon(this Transform box) => Child(box, OutsidePositive);

        public static Text? GetLabel(this Transform box) => Child(box, Label)?.GetComponent<Text>();

        public static Text? GetPerdistLabel(this Transform box) => Child(box, PerdistLabel)?.GetComponent<Text>();

        public static Image? GetLabelBackground(this Transform box) => Child(box, LabelBackground)?.GetComponent<Image>();

        public static SceneObject? GetPositiveIcon(this Transform box) => Child(box, Positive);

        public static SceneObject? GetNegativeIcon(this Transform box) => Child(box, Negative);

        /// <summary>
        /// Shows the grade of a signed tolerance level (−3 .. 3): the within background and a sign
        /// icon for −1 .. 1 (0 counts as positive), the once-over background for ±2, the twice-over
        /// one beyond, with the outside icon of the sign.
        /// </summary>
        public static void RenderToleranceLevel(this Transform box, int level) => new ErrorBoxGrade(box).Render(level);

        /// <summary>As <see cref="RenderToleranceLevel(Transform, int)"/>; no level (a value not known) shows no background and no sign.</summary>
        public static void RenderToleranceLevel(this Transform box, int? level) => new ErrorBoxGrade(box).Render(level);

        /// <summary>
        /// The level a box shows for <paramref name="value"/>: its graded <paramref name="level"/>, or
        /// none when the value is not known (NaN), which the tolerance grades as 0 but nothing may show as within.
        /// </summary>
        public static int? ShownLevel(double value, int level) => double.IsNaN(value) ? null : level;

        /// <summary>Within tolerance: a level of magnitude below 2; no level (a value not known) never is.</summary>
        public static bool IsWithin(int? level) => level is > -WithinMagnitude and < WithinMagnitude;

        private static SceneObject? Child(Transform box, string path)
        {
            ArgumentNullException.ThrowIfNull(box);
            return box.Find(path)?.SceneObject;
        }
    }

    /// <summary>
    /// The grade objects of one error box, looked up once, for a screen that shows a grade on every
    /// reading (see <see cref="TransformExtensions.RenderToleranceLevel"/>).
    /// </summary>
    public sealed class ErrorBoxGrade
    {
        private readonly SceneObject? withinNegative;
        private readonly SceneObject? withinPositive;
        private readonly SceneObject? outsideNegative;
        private readonly SceneObject? outsidePositive;
        private readonly SceneObject? within;
        private readonly SceneObject? oneTol;
        private readonly SceneObject? twoTol;

        // Every background and sign icon, for a value not known; the live screens dash on every reading without the beam.
        private readonly SceneObject?[] all;

        /// <summary>Looks the children up; the first one missing is logged.</summary>
        public ErrorBoxGrade(Transform box)
        {
            ArgumentNullException.ThrowIfNull(box);
            string? missing = null;
            SceneObject? Child(string name)
            {
                var child = box.Find(name)?.SceneObject;
                missing ??= child is null ? name : null;
                return child;
            }

            withinNegative = Child(TransformExtensions.WithinNegative);
            withinPositive = Child(TransformExtensions.WithinPositive);
            outsideNegative = Child(TransformExtensions.OutsideNegative);
            outsidePositive = Child(TransformExtensions.OutsidePositive);
            within = Child(TransformExtensions.Within);
            oneTol = Child(TransformExtensions.OneTol);
            twoTol = Child(TransformExtensions.TwoTol);
            all = [withinNegative, withinPositive, outsideNegative, outsidePositive, within, oneTol, twoTol];
            if (missing is not null)
            {
                Log.Warning($"The error box {UiLayout.PathOf(box.SceneObject)} has no child \"{missing}\".");
            }
        }

        /// <summary>
        /// Shows the grade of a signed tolerance level (−3 .. 3): the within background and a sign
        /// icon for −1 .. 1 (0 counts as positive), the once-over background for ±2, the twice-over
        /// one beyond, with the outside icon of the sign.
        /// </summary>
        public void Render(int level) => Render((int?)level);

        /// <summary>As <see cref="Render(int)"/>; no level (a value not known) hides every background and sign icon.</summary>
        public void Render(int? shown)
        {
            if (shown is not { } level)
            {
                foreach (var child in all)
                {
                    child?.SetActive(false);
                }

                return;
            }

            withinNegative?.SetActive(level == -1);
            withinPositive?.SetActive(level is 0 or 1);
            outsideNegative?.SetActive(level <= -2);
            outsidePositive?.SetActive(level >= 2);
            within?.SetActive(level is >= -1 and <= 1);
            oneTol?.SetActive(level is -2 or 2);
            twoTol?.SetActive(level is < -2 or > 2);
        }
    }
}

namespace ShaftAlignment.Extensions.Foot
{
    /// <summary>
    /// The shim box at a foot, reached through the names of its children: the add and remove arrows
    /// in three sizes and the padlocks, which carry the name of the box's foot.
    /// </summary>
    public static class ShimBoxExtensions
    {
        /// <summary>The feet of the feet-lock workflow, from the stationary machine's far foot to the movable machine's rear foot.</summary>
        public static readonly IReadOnlyList<string> Feet = ["FS2", "FS1", "F1", "F2"];

        public static SceneObject? GetAddArrow(this Transform box) => Child(box, "Add");

        public static SceneObject? GetMediumAddArrow(this Transform box) => Child(box, "AddMedium");

        public static SceneObject? GetSmallAddArrow(this Transform box) => Child(box, "AddSmall");

        public static SceneObject? GetRemoveArrow(this Transform box) => Child(box, "Remove");

        public static SceneObject? GetMediumRemoveArrow(this Transform box) => Child(box, "RemoveMedium");

        public static SceneObject? GetSmallRemoveArrow(this Transform box) => Child(box, "RemoveSmall");

        /// <summary>The locked padlock of the box's foot; none when the box has none.</summary>
        public static SceneObject? GetLocked(this Transform box) => FirstOfFeet(box, "Locked");

        /// <summary>The unlocked padlock of the box's foot; none when the box has none.</summary>
        public static SceneObject? GetUnlocked(this Transform box) => FirstOfFeet(box, "Unlocked");

        private static SceneObject? FirstOfFeet(Transform box, string prefix)
        {
            ArgumentNullException.ThrowIfNull(box);
            foreach (var foot in Feet)
            {
                if (box.Find(prefix + foot) is { } found)
                {
                    return found.SceneObject;
                }
            }

            return null;
        }

        private static SceneObject? Child(Transform box, string name)
        {
            ArgumentNullException.ThrowIfNull(box);
            return box.Find(name)?.SceneObject;
        }
    }
}
