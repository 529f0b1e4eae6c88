using System.Collections;
using Platform;

namespace ShaftAlignment;

/// <summary>Blends the projection of its object's camera to another matrix over time.</summary>
public class MatrixBlender : Component
{
    /// <summary>
    /// Blends element-wise from the present projection to <paramref name="target"/> over
    /// <paramref name="duration"/> seconds of frame time, one step per frame. A duration of 0 (or
    /// less) sets the target within the call. Blends are never stopped and may overlap.
    /// </summary>
    public Routine? BlendToMatrix(Matrix4x4 target, float duration)
    {
        var camera = GetComponent<Camera>();
        if (camera is null)
        {
            return null;
        }

        if (!(duration > 0f))
        {
            camera.ProjectionMatrix = target;
            return null;
        }

        return StartRoutine(Blend(camera, camera.ProjectionMatrix, target, duration, Time.Elapsed));
    }

    private static IEnumerator Blend(Camera camera, Matrix4x4 from, Matrix4x4 to, float duration, double startTime)
    {
        while (true)
        {
            var elapsed = Time.Elapsed - startTime;
            if (elapsed >= duration)
            {
                camera.ProjectionMatrix = to;
                yield break;
            }

            camera.ProjectionMatrix = Matrix4x4.Lerp(from, to, (float)(elapsed / duration));
            yield return null;
        }
    }
}
