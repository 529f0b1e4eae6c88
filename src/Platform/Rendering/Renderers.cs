namespace Platform;

/// <summary>
/// Something a camera draws. It is drawn while it is enabled on an object active in the hierarchy
/// and its object's layer is in the camera's culling mask.
/// <para>
/// Materials: <see cref="SharedMaterials"/> are the assets as assigned, possibly shared with other
/// renderers. <see cref="Materials"/> and <see cref="Material"/> give this renderer's OWN materials:
/// on first access each shared one is replaced by a copy, so changing them affects no other renderer.
/// Without a material the renderer draws in white.
/// </para>
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] materials = [];
    private bool[] owned = [];

    /// <summary>The material slots as assigned (a copy of the array; the materials themselves are not copied).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            materials = (Material?[])value.Clone();
            owned = new bool[materials.Length];
        }
    }

    /// <summary>The first slot as assigned; setting it makes it the only slot when there were none.</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => SetSlot(value, own: false);
    }

    /// <summary>This renderer's own materials (see the class summary); setting assigns them as its own.</summary>
    public Material?[] Materials
    {
        get
        {
            for (var i = 0; i < materials.Length; i++)
            {
                Own(i);
            }

            return (Material?[])materials.Clone();
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            materials = (Material?[])value.Clone();
            owned = new bool[materials.Length];
            Array.Fill(owned, true);
        }
    }

    /// <summary>This renderer's own first material (a copy of the shared one on first access).</summary>
    public Material? Material
    {
        get
        {
            if (materials.Length == 0)
            {
                return null;
            }

            Own(0);
            return materials[0];
        }

        set => SetSlot(value, own: true);
    }

    /// <summary>The material the renderer draws with: the first slot.</summary>
    internal Material? DrawMaterial => materials.Length > 0 ? materials[0] : null;

    protected internal override void OnCloned(Component original)
    {
        materials = (Material?[])materials.Clone();
        owned = new bool[materials.Length];
    }

    private void SetSlot(Material? value, bool own)
    {
        if (materials.Length == 0)
        {
            materials = new Material?[1];
            owned = new bool[1];
        }

        materials[0] = value;
        owned[0] = own;
    }

    private void Own(int i)
    {
        if (!owned[i] && materials[i] is { } shared)
        {
            materials[i] = new Material(shared) { Name = shared.Name + " (Instance)" };
        }

        owned[i] = true;
    }
}

/// <summary>The unit shapes a mesh renderer draws, centred on the object's origin.</summary>
public enum MeshShape
{
    /// <summary>A cube with edges of 1 along the local axes.</summary>
    Box,

    /// <summary>A cylinder along local Y, radius 0.5 and height 1.</summary>
    Cylinder,

    /// <summary>A flat 1 × 1 square in the local X-Z plane, seen from both sides.</summary>
    Quad,
}

/// <summary>Draws its object as a unit <see cref="Shape"/> placed, turned and scaled by the object's world transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public MeshShape Shape { get; set; } = MeshShape.Box;
}

/// <summary>
/// Draws a line through its points, always facing the camera. The width at a point is
/// <see cref="WidthCurve"/> at the point's fraction of the line's length, times <see cref="WidthMultiplier"/>,
/// in scene units (never thinner than one pixel). Points are in the scene (<see cref="UseWorldSpace"/>)
/// or in the object's own space; <see cref="Loop"/> joins the last point to the first.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = [];

    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    /// <summary>Width over the line's length (time 0 at the first point, 1 at the last); 1 everywhere unless set.</summary>
    public AnimationCurve WidthCurve { get; set; } = AnimationCurve.Constant(0f, 1f, 1f);

    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>The number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Array.Resize(ref positions, value);
        }
    }

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    /// <summary>Sets the points from the array (as many as it holds, the count unchanged otherwise).</summary>
    public void SetPositions(Vector3[] newPositions)
    {
        ArgumentNullException.ThrowIfNull(newPositions);
        Array.Copy(newPositions, positions, Math.Min(newPositions.Length, positions.Length));
    }

    /// <summary>Copies the points into the array (as many as fit); gives how many points there are.</summary>
    public int GetPositions(Vector3[] destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        Array.Copy(positions, destination, Math.Min(destination.Length, positions.Length));
        return positions.Length;
    }

    internal ReadOnlySpan<Vector3> Positions => positions;

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        positions = (Vector3[])positions.Clone();
        WidthCurve = new AnimationCurve(WidthCurve.keys);
    }
}
