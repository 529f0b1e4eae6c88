using Platform;

namespace ShaftAlignment.GUIBehaviour;

/// <summary>
/// A flat yellow dimension arrow in the 3D model: a line along local X from <see cref="Offset"/> to
/// <see cref="Offset"/> + <see cref="Length"/>, with optional heads at either end and optional short
/// end lines rising along local Y. Each part is a line renderer on a child object of its own.
/// </summary>
/// <remarks>
/// The form is built once, when the component is created; the application never rebuilds it, but
/// <see cref="UpdateRenderers"/> applies changed parameters (a cleared flag removes its part).
/// </remarks>
public class ArrowScripter : Component
{
    /// <summary>The resource of the arrows' material.</summary>
    public const string MaterialPath = "Materials/ArrowYellow";

    /// <summary>The tag of the renderer children; such children are removed when the arrow is created.</summary>
    public const string RendererTag = "UIArrowRenderer";

    /// <summary>The layer of the renderer children.</summary>
    public const int RendererLayer = 8;

    private readonly LineRenderer?[] renderers = new LineRenderer?[RenderTypes.Length];
    private Material? material;

    /// <summary>The five parts of an arrow, in building order; each has one renderer slot.</summary>
    public enum RenderType
    {
        HORIZONTAL_LINE = 0,
        LEFT_ARROW = 1,
        RIGHT_ARROW = 2,
        LEFT_VERT_LINE = 3,
        RIGHT_VERT_LINE = 4,
    }

    private static readonly RenderType[] RenderTypes = Enum.GetValues<RenderType>();

    public float Length { get; set; } = 10f;

    public float Offset { get; set; }

    public bool horizontalLine { get; set; } = true;

    /// <summary>Head at the high-X end.</summary>
    public bool leftArrow { get; set; }

    /// <summary>Shift of the left head (and of the line's end) along X.</summary>
    public float LeftArrowOffset { get; set; }

    /// <summary>Head at the low-X end.</summary>
    public bool rightArrow { get; set; }

    /// <summary>Shift of the right head (and of the line's start) along X.</summary>
    public float RightArrowOffset { get; set; }

    /// <summary>End line at the high-X end.</summary>
    public bool leftVerticalLine { get; set; }

    public float leftVerticalHeight { get; set; } = PositionedShape.DefaultLineHeight;

    /// <summary>Where the left end line starts along Y.</summary>
    public float leftVerticalOffset { get; set; }

    /// <summary>End line at the low-X end.</summary>
    public bool rightVerticalLine { get; set; }

    public float rightVerticalHeight { get; set; } = PositionedShape.DefaultLineHeight;

    /// <summary>Where the right end line starts along Y.</summary>
    public float rightVerticalOffset { get; set; }

    /// <summary>The renderer of a part; none while its flag is cleared.</summary>
    public LineRenderer? GetRenderer(RenderType type) =>
        renderers[(int)type] is { IsDestroyed: false } renderer ? renderer : null;

    /// <summary>The parts' visibility flags, in <see cref="RenderType"/> order.</summary>
    public bool[] Flags() => [horizontalLine, leftArrow, rightArrow, leftVerticalLine, rightVerticalLine];

    /// <summary>The shape of a part with the present parameters.</summary>
    public IShape ShapeOf(RenderType type)
    {
        var flags = Flags();
        return type switch
        {
            RenderType.HORIZONTAL_LINE => new HorizontalLine(RightArrowOffset + Offset, Length - RightArrowOffset + LeftArrowOffset, flags),
            RenderType.LEFT_ARROW => new LeftArrow(Offset + LeftArrowOffset, Length, flags),
            RenderType.RIGHT_ARROW => new RightArrow(Offset + RightArrowOffset, Length, flags),
            RenderType.LEFT_VERT_LINE => new LeftVerticalLine(Offset, Length, flags, leftVerticalOffset, leftVerticalHeight),
            _ => new RightVerticalLine(Offset, Length, flags, rightVerticalOffset, rightVerticalHeight),
        };
    }

    protected override void OnCreate()
    {
        material = Resources.Load<Material>(MaterialPath);
        if (material is null)
        {
            Log.Warning($"ArrowScripter on {Name}: no material at {MaterialPath}; the arrow is drawn in white.");
        }

        // Parts left from an earlier build are replaced by the ones built now.
        foreach (var child in Transform.Children.ToArray())
        {
            if (child.SceneObject.Tag == RendererTag)
            {
                SceneObject.Destroy(child.SceneObject);
            }
        }

        Array.Clear(renderers);
        UpdateRenderers();
    }

    /// <summary>Removes the parts whose flag is cleared and (re)shapes the others, creating them when missing.</summary>
    public void UpdateRenderers()
    {
        var flags = Flags();
        foreach (var type in RenderTypes)
        {
            var slot = (int)type;
            if (!flags[slot])
            {
                if (renderers[slot] is { } gone)
                {
                    SceneObject.Destroy(gone.SceneObject);
                }

                renderers[slot] = null;
                continue;
            }

            var renderer = GetRenderer(type) ?? CreateRenderer(type);
            renderers[slot] = renderer;
            var shape = ShapeOf(type);
            var points = shape.GetShape();
            renderer.PositionCount = points.Length;
            renderer.SetPositions(points);
            renderer.WidthCurve = new AnimationCurve(shape.GetCurve());
            renderer.WidthMultiplier = shape.GetWidth();
        }
    }

    private LineRenderer CreateRenderer(RenderType type)
    {
        var part = new SceneObject(type.ToString()) { Tag = RendererTag, Layer = RendererLayer };
        part.Transform.SetParent(Transform);
        part.Transform.SetPositionAndRotation(Transform.position, Transform.rotation);
        part.Transform.localScale = Transform.localScale;
        var renderer = part.AddComponent<LineRenderer>();
        renderer.UseWorldSpace = false;
        renderer.Loop = false;
        renderer.SharedMaterial = material;
        return renderer;
    }
}

/// <summary>One part of an arrow: its points, its width curve (keys of time and value) and its width.</summary>
public interface IShape
{
    Vector3[] GetShape();

    Keyframe[] GetCurve();

    float GetWidth();
}

/// <summary>
/// The common base of the arrow parts: where the arrow starts and how long it is, and which parts it
/// has (in <see cref="ArrowScripter.RenderType"/> order), from which each part finds its place.
/// </summary>
public abstract class PositionedShape : IShape
{
    public const float DEFAULT_ARROW_SIZE = 1.0f;
    public const float DEFAULT_ARROW_WIDTH = 0.7f;
    public const float DEFAULT_LINE_WIDTH = 0.2f;
    public const float DEFAULT_LINE_MARGIN = 0.4f;
    public const float DefaultLineHeight = 2f;

    private readonly bool[] visible;

    protected PositionedShape(float offset, float length, bool[] visible)
    {
        ArgumentNullException.ThrowIfNull(visible);
        Offset = offset;
        Length = length;
        this.visible = (bool[])visible.Clone();
    }

    public float Offset { get; }

    public float Length { get; }

    public bool Has(ArrowScripter.RenderType type) => (int)type < visible.Length && visible[(int)type];

    /// <summary>The length left for the line between the heads and end lines.</summary>
    protected float LineLength => Length - Part(ArrowScripter.RenderType.LEFT_ARROW, DEFAULT_ARROW_SIZE)
        - Part(ArrowScripter.RenderType.RIGHT_ARROW, DEFAULT_ARROW_SIZE)
        - Part(ArrowScripter.RenderType.LEFT_VERT_LINE, DEFAULT_LINE_MARGIN)
        - Part(ArrowScripter.RenderType.RIGHT_VERT_LINE, DEFAULT_LINE_MARGIN);

    /// <summary>What the low-X end takes before the line starts: the right head and the right end line's margin.</summary>
    protected float LowEnd => Part(ArrowScripter.RenderType.RIGHT_ARROW, DEFAULT_ARROW_SIZE) + Part(ArrowScripter.RenderType.RIGHT_VERT_LINE, DEFAULT_LINE_MARGIN);

    public abstract Vector3[] GetShape();

    public abstract Keyframe[] GetCurve();

    public virtual float GetWidth() => DEFAULT_ARROW_WIDTH;

    /// <summary>Two keys with straight tangents, so heads taper evenly.</summary>
    protected static Keyframe[] Straight(float from, float to) =>
        [new Keyframe(0f, from, to - from, to - from), new Keyframe(1f, to, to - from, to - from)];

    private float Part(ArrowScripter.RenderType type, float size) => Has(type) ? size : 0f;
}

public sealed class HorizontalLine(float offset, float length, bool[] visible) : PositionedShape(offset, length, visible)
{
    public override Vector3[] GetShape()
    {
        var o = Offset + LowEnd;
        return [new Vector3(o, 0f, 0f), new Vector3(o + LineLength, 0f, 0f)];
    }

    public override Keyframe[] GetCurve() => Straight(1f, 1f);

    public override float GetWidth() => DEFAULT_LINE_WIDTH;
}

/// <summary>The head at the low-X end; its tip is its first point.</summary>
public sealed class RightArrow(float offset, float length, bool[] visible) : PositionedShape(offset, length, visible)
{
    public override Vector3[] GetShape()
    {
        var o = Offset + (Has(ArrowScripter.RenderType.RIGHT_VERT_LINE) ? DEFAULT_LINE_MARGIN : 0f);
        return [new Vector3(o, 0f, 0f), new Vector3(o + DEFAULT_ARROW_SIZE, 0f, 0f)];
    }

    public override Keyframe[] GetCurve() => Straight(0f, 1f);
}

/// <summary>The head at the high-X end; its tip is its last point.</summary>
public sealed class LeftArrow(float offset, float length, bool[] visible) : PositionedShape(offset, length, visible)
{
    public override Vector3[] GetShape()
    {
        var o = LineLength + Offset + LowEnd;
        return [new Vector3(o, 0f, 0f), new Vector3(o + DEFAULT_ARROW_SIZE, 0f, 0f)];
    }

    public override Keyframe[] GetCurve() => Straight(1f, 0f);
}

public sealed class LeftVerticalLine(float offset, float length, bool[] visible, float start, float height) : PositionedShape(offset, length, visible)
{
    public override Vector3[] GetShape()
    {
        var o = Length - DEFAULT_LINE_WIDTH + Offset;
        return [new Vector3(o, start, 0f), new Vector3(o, start + height, 0f)];
    }

    public override Keyframe[] GetCurve() => Straight(1f, 1f);

    public override float GetWidth() => DEFAULT_LINE_WIDTH;
}

public sealed class RightVerticalLine(float offset, float length, bool[] visible, float start, float height) : PositionedShape(offset, length, visible)
{
    public override Vector3[] GetShape()
    {
        var o = (DEFAULT_LINE_WIDTH / 2f) + Offset;
        return [new Vector3(o, start, 0f), new Vector3(o, start + height, 0f)];
    }

    public override Keyframe[] GetCurve() => Straight(1f, 1f);

    public override float GetWidth() => DEFAULT_LINE_WIDTH;
}
