namespace Platform.Testing;

/// <summary>
/// Rays from a camera through pixels of its picture, for tests of what the picture shows: which shape the
/// ray meets first, by the shapes' own geometry (the sides of a box, cylinder or quad as drawn), not by
/// what was painted.
/// </summary>
public sealed class SceneRays
{
    private readonly Camera camera;
    private readonly Matrix4x4 inverse;
    private readonly List<(MeshRenderer Renderer, Matrix4x4 ToLocal)> shapes = [];

    /// <summary>Rays of the camera as it stands, through the shapes it draws as they stand now.</summary>
    public SceneRays(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        this.camera = camera;
        inverse = (camera.ProjectionMatrix * camera.WorldToCameraMatrix).inverse;
        foreach (var renderer in Drawn(camera))
        {
            shapes.Add((renderer, renderer.Transform.localToWorldMatrix.inverse));
        }
    }

    /// <summary>
    /// The mesh renderer the ray through (<paramref name="x"/>, <paramref name="y"/>) of the camera's picture
    /// meets first (pixels from the top left; a pixel's centre lies at +0.5), or none.
    /// </summary>
    public MeshRenderer? FirstHit(float x, float y)
    {
        var ndcX = (x / camera.PixelWidth * 2f) - 1f;
        var ndcY = 1f - (y / camera.PixelHeight * 2f);
        var near = Unproject(inverse, ndcX, ndcY, -1f);
        var far = Unproject(inverse, ndcX, ndcY, 1f);
        MeshRenderer? first = null;
        var nearest = float.PositiveInfinity;
        foreach (var (renderer, toLocal) in shapes)
        {
            if (Enters(renderer, toLocal, near, far) is { } t && t < nearest)
            {
                (first, nearest) = (renderer, t);
            }
        }

        return first;
    }

    /// <summary>
    /// The first hit through the pixel's centre when rays a little off the centre meet the same shape; false on
    /// an edge, where the picture may show either side.
    /// </summary>
    public bool TryFirstHitInside(int x, int y, out MeshRenderer? hit)
    {
        const float Off = 0.05f;
        hit = FirstHit(x + 0.5f, y + 0.5f);
        return FirstHit(x + 0.5f - Off, y + 0.5f - Off) == hit && FirstHit(x + 0.5f + Off, y + 0.5f + Off) == hit
            && FirstHit(x + 0.5f - Off, y + 0.5f + Off) == hit && FirstHit(x + 0.5f + Off, y + 0.5f - Off) == hit;
    }

    private static Vector3 Unproject(Matrix4x4 inverse, float x, float y, float z)
    {
        var v = inverse * new Vector4(x, y, z, 1f);
        return new Vector3(v.x / v.w, v.y / v.w, v.z / v.w);
    }

    // The mesh renderers the camera draws: enabled, on active objects, on a layer it sees.
    private static IEnumerable<MeshRenderer> Drawn(Camera camera)
    {
        var pending = new Stack<SceneObject>(camera.SceneObject.World.Roots);
        while (pending.Count > 0)
        {
            var o = pending.Pop();
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }

            if ((camera.CullingMask & (1 << (o.Layer & 31))) != 0)
            {
                foreach (var renderer in o.GetComponents<MeshRenderer>())
                {
                    if (renderer.IsActiveAndEnabled)
                    {
                        yield return renderer;
                    }
                }
            }

            for (var i = 0; i < o.Transform.ChildCount; i++)
            {
                pending.Push(o.Transform.GetChild(i).SceneObject);
            }
        }
    }

    // Where along near → far (0 to 1) the segment enters the renderer's shape, in the shape's own space.
    private static float? Enters(MeshRenderer renderer, Matrix4x4 toLocal, Vector3 near, Vector3 far)
    {
        var origin = toLocal.MultiplyPoint3x4(near);
        var direction = toLocal.MultiplyPoint3x4(far) - origin;
        var geometry = ShapeGeometry.Of(renderer.Shape);
        if (geometry.DoubleSided)
        {
            // A flat quad in y = 0 (its corners within ±0.5 in x and z).
            if (direction.y == 0f)
            {
                return null;
            }

            var t = -origin.y / direction.y;
            var at = origin + (direction * t);
            return t is >= 0f and <= 1f && MathF.Abs(at.x) <= 0.5f && MathF.Abs(at.z) <= 0.5f ? t : null;
        }

        // A convex solid: the segment is inside every face's plane between its last entry and its first exit.
        float enter = 0f, leave = 1f;
        foreach (var face in geometry.Faces)
        {
            var normal = face.Normal;
            var outside = Vector3.Dot(normal, origin - geometry.Vertices[face.Indices[0]]);
            var towards = Vector3.Dot(normal, direction);
            if (towards == 0f)
            {
                if (outside > 0f)
                {
                    return null;
                }

                continue;
            }

            var t = -outside / towards;
            if (towards < 0f)
            {
                enter = MathF.Max(enter, t);
            }
            else
            {
                leave = MathF.Min(leave, t);
            }
        }

        return enter <= leave ? enter : null;
    }
}
