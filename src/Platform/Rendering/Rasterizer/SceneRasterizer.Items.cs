/*
 * Walks the scene from its roots and appends a SceneItem for each renderer with points that is
 * active and on a layer the camera's culling mask includes. The world-space points of all items
 * share one list, where each item owns the run given by its start and count, so reordering that
 * list would break them. Depths are measured from eye along forward, so both must be set before
 * the walk.
 */
namespace Platform;

/// <summary>The renderers a draw takes, with their points in the scene and their farthest point's depth.</summary>
internal sealed partial class SceneRasterizer
{
    // The renderers of the objects active in the hierarchy, in depth-first pre-order from the roots.
    // Reading only, so the child lists are walked as they stand.
    private void Collect()
    {
        var order = 0;
        var roots = camera.SceneObject.World.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Collect(roots[i], ref order);
        }
    }

    private void Collect(SceneObject o, ref int order)
    {
        if (o.IsDestroyed || !o.ActiveSelf)
        {
            return;
        }

        // The mask hides only this object's own renderers; its children are still visited, whereas
        // an inactive object ends the walk of its whole subtree. Layer 3 tests bit value 8.
        if ((camera.CullingMask & (1 << (o.Layer & 31))) != 0)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Renderer r && r.IsActiveAndEnabled)
                {
                    // The order advances even when no item is added, so it may have gaps but still
                    // rises in scene order.
                    AddItem(r, order++);
                }
            }
        }

        var transform = o.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            Collect(transform.GetChild(i).SceneObject, ref order);
        }
    }

    private void AddItem(Renderer renderer, int order)
    {
        var start = points.Count;
        var matrix = renderer.Transform.localToWorldMatrix;
        switch (renderer)
        {
            case MeshRenderer mesh:
                foreach (var v in ShapeGeometry.Of(mesh.Shape).Vertices)
                {
                    points.Add(matrix.MultiplyPoint3x4(v));
                }

                break;
            case LineRenderer line:
                foreach (var p in line.Positions)
                {
                    points.Add(line.UseWorldSpace ? p : matrix.MultiplyPoint3x4(p));
                }

                break;
            default:
                return;
        }

        var count = points.Count - start;
        if (count == 0)
        {
            return;
        }

        var depth = float.NegativeInfinity;
        for (var i = start; i < points.Count; i++)
        {
            depth = MathF.Max(depth, Vector3.Dot(points[i] - eye, forward));
        }

        // MathF.Max passes NaN on, so one NaN point would make the depth NaN, which has no place
        // in an ordering; negative infinity stands in. A negative determinant means the pose flips
        // the winding of faces.
        items.Add(new SceneItem(renderer, order, start, count, float.IsNaN(depth) ? float.NegativeInfinity : depth, matrix.determinant < 0f, matrix));
    }
}
