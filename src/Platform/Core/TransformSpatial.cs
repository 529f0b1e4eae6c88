namespace Platform;

/// <summary>The space a movement or turn is given in.</summary>
public enum Space
{
    /// <summary>The object's own axes (its world rotation, without scale).</summary>
    Self,

    /// <summary>The scene's axes.</summary>
    World,
}

/// <summary>
/// Spatial part of the transform: a local position, rotation and scale relative to the parent
/// (or to the scene when there is none), and the world values derived from them through the
/// parent chain. The frame is left-handed with x right, y up and z forward, and rotations follow
/// the <see cref="Quaternion"/> convention.
/// <para>
/// World values are not cached: every read walks the parent chain, so a parent moved a moment ago
/// is always seen. Reparenting with <see cref="SetParent(Transform?)"/> keeps the LOCAL values, so
/// the object moves along with its new parent; <see cref="SetParent(Transform?, bool)"/> with
/// worldPositionStays set keeps its world pose instead.
/// </para>
/// </summary>
public sealed partial class Transform
{
    private Vector3 localPositionValue = Vector3.zero;
    private Quaternion localRotationValue = Quaternion.identity;
    private Vector3 localScaleValue = Vector3.one;

    public Vector3 localPosition
    {
        get => localPositionValue;
        set => localPositionValue = value;
    }

    /// <summary>The rotation relative to the parent; stored normalised.</summary>
    public Quaternion localRotation
    {
        get => localRotationValue;
        set => localRotationValue = Quaternion.Normalize(value);
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set => localScaleValue = value;
    }

    /// <summary>The position in the scene.</summary>
    public Vector3 position
    {
        get => Parent is null ? localPositionValue : Parent.TransformPoint(localPositionValue);
        set => localPositionValue = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>The rotation in the scene: the parents' rotations applied after the local one.</summary>
    public Quaternion rotation
    {
        get => Parent is null ? localRotationValue : Quaternion.Normalize(Parent.rotation * localRotationValue);
        set => localRotation = Parent is null ? value : Quaternion.Inverse(Parent.rotation) * value;
    }

    /// <summary>The world rotation as Euler angles (the <see cref="Quaternion.eulerAngles"/> read-back).</summary>
    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => localRotationValue.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    /// <summary>
    /// The product of the scales up the chain, component by component. Exact when the parents are not
    /// rotated against non-uniform scales; otherwise an approximation, as the true result is a skew.
    /// </summary>
    public Vector3 lossyScale => Parent is null ? localScaleValue : Vector3.Scale(Parent.lossyScale, localScaleValue);

    /// <summary>The object's x axis in the scene (unit length).</summary>
    public Vector3 right => rotation * Vector3.right;

    /// <summary>The object's y axis in the scene (unit length).</summary>
    public Vector3 up => rotation * Vector3.up;

    /// <summary>The object's z axis in the scene (unit length).</summary>
    public Vector3 forward => rotation * Vector3.forward;

    /// <summary>Local to world: parent matrix × T × R × S.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.TRS(localPositionValue, localRotationValue, localScaleValue);
            return Parent is null ? local : Parent.localToWorldMatrix * local;
        }
    }

    /// <summary>World to local; the zero matrix when a scale in the chain is zero.</summary>
    public Matrix4x4 worldToLocalMatrix => localToWorldMatrix.inverse;

    /// <summary>A point in this object's space, in the scene (scale, rotation and position, up the whole chain).</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        var inParent = localPositionValue + (localRotationValue * Vector3.Scale(localScaleValue, point));
        return Parent is null ? inParent : Parent.TransformPoint(inParent);
    }

    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));

    /// <summary>
    /// A point in the scene, in this object's space: the inverse of <see cref="TransformPoint(Vector3)"/>.
    /// A zero scale component gives 0 on that axis.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        var inParent = Parent is null ? point : Parent.InverseTransformPoint(point);
        var unrotated = Quaternion.Inverse(localRotationValue) * (inParent - localPositionValue);
        return DivideScale(unrotated, localScaleValue);
    }

    /// <summary>A direction in this object's space, in the scene: rotation only, unaffected by scale and position.</summary>
    public Vector3 TransformDirection(Vector3 direction) => rotation * direction;

    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(rotation) * direction;

    /// <summary>A vector in this object's space, in the scene: scale and rotation, no position.</summary>
    public Vector3 TransformVector(Vector3 vector)
    {
        var inParent = localRotationValue * Vector3.Scale(localScaleValue, vector);
        return Parent is null ? inParent : Parent.TransformVector(inParent);
    }

    public Vector3 InverseTransformVector(Vector3 vector)
    {
        var inParent = Parent is null ? vector : Parent.InverseTransformVector(vector);
        return DivideScale(Quaternion.Inverse(localRotationValue) * inParent, localScaleValue);
    }

    /// <summary>Moves by <paramref name="translation"/>, given along the object's own axes (Self) or the scene's.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) =>
        Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Turns by Euler angles about the object's own axes (Self: applied before the present rotation) or the scene's.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var turn = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self)
        {
            localRotation = localRotationValue * turn;
        }
        else
        {
            rotation = turn * rotation;
        }
    }

    /// <summary>Turns by <paramref name="angle"/> degrees about <paramref name="axis"/>, given in the object's space (Self) or the scene's.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var worldAxis = relativeTo == Space.Self ? TransformDirection(axis) : axis;
        rotation = Quaternion.AngleAxis(angle, worldAxis) * rotation;
    }

    /// <summary>
    /// Turns the object by <paramref name="angle"/> degrees about the line through <paramref name="point"/> along
    /// <paramref name="axis"/> (both in the scene): its position swings round the line and its rotation turns
    /// by the same amount. A zero axis changes nothing.
    /// </summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        if (axis.sqrMagnitude < 1e-20f)
        {
            return;
        }

        var turn = Quaternion.AngleAxis(angle, axis);
        position = point + (turn * (position - point));
        rotation = turn * rotation;
    }

    /// <summary>Turns the object so its forward axis points at <paramref name="worldPosition"/>, its up axis toward <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp) =>
        rotation = Quaternion.LookRotation(worldPosition - position, worldUp);

    /// <summary><see cref="LookAt(Vector3, Vector3)"/> with the scene's up.</summary>
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    public void LookAt(Transform target, Vector3 worldUp)
    {
        ArgumentNullException.ThrowIfNull(target);
        LookAt(target.position, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target, Vector3.up);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    public void SetLocalPositionAndRotation(Vector3 newLocalPosition, Quaternion newLocalRotation)
    {
        localPosition = newLocalPosition;
        localRotation = newLocalRotation;
    }

    /// <summary>
    /// Reparents; with <paramref name="worldPositionStays"/> the world position and rotation are kept (and the
    /// scale as far as <see cref="lossyScale"/> allows), otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (!worldPositionStays)
        {
            SetParent(parent);
            return;
        }

        var worldPosition = position;
        var worldRotation = rotation;
        var worldScale = lossyScale;
        SetParent(parent);
        rotation = worldRotation;
        position = worldPosition;
        localScale = parent is null ? worldScale : DivideScale(worldScale, parent.lossyScale);
    }

    partial void CopySpatial(Transform source)
    {
        localPositionValue = source.localPositionValue;
        localRotationValue = source.localRotationValue;
        localScaleValue = source.localScaleValue;
    }

    private static Vector3 DivideScale(Vector3 v, Vector3 scale) => new(
        scale.x == 0f ? 0f : v.x / scale.x,
        scale.y == 0f ? 0f : v.y / scale.y,
        scale.z == 0f ? 0f : v.z / scale.z);
}
