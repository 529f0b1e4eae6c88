using Platform;

namespace ShaftAlignment;

/// <summary>
/// A camera flight of the 3D scene, found by its object's name. The stations, duration, paths and
/// easing are data of the scene; <see cref="OnStart"/> and <see cref="OnComplete"/> are wired in code
/// to the scene the transition reports to.
/// </summary>
public class Transition : Component
{
    /// <summary>The station where the flight starts; used only to find the transition.</summary>
    public Perspective? FromPerspective { get; set; }

    /// <summary>The station where the flight ends; its camera target becomes the camera's target.</summary>
    public Perspective? ToPerspective { get; set; }

    /// <summary>Length of the flight in seconds.</summary>
    public double Duration { get; set; }

    /// <summary>Fly the path backwards, from its end to its start.</summary>
    public bool ReverseTransition { get; set; }

    /// <summary>The path of the camera anchor; a transition without one does not fly.</summary>
    public SplinePath? TransitionPath { get; set; }

    /// <summary>An optional path along which the destination's camera target itself moves during the flight.</summary>
    public SplinePath? TargetTransitionPath { get; set; }

    public Action? OnComplete { get; set; }

    public Action? OnStart { get; set; }

    /// <summary>The easing of the flight; none (or a curve without keys) is linear.</summary>
    public AnimationCurve? AnimationCurve { get; set; }

    /// <summary>The path fraction the last flight started at: 0, or 1 when reversed.</summary>
    public double StartPercentage { get; set; }

    /// <summary>The path fraction the last flight ended at: 1, or 0 when reversed.</summary>
    public double EndPercentage { get; set; }

    /// <summary>
    /// Flies <paramref name="movable"/> along the path (a new "movableGameObject" when none is given),
    /// on the frame clock's time scale, without turning it along the path. The callbacks run when the
    /// movement starts and when it ends (the tween stage of the following frames; a flight of
    /// duration 0 starts and ends in the next frame's tween stage).
    /// </summary>
    public void StartTransition(Transform? movable)
    {
        movable ??= new SceneObject("movableGameObject").Transform;
        StartPercentage = ReverseTransition ? 1 : 0;
        EndPercentage = ReverseTransition ? 0 : 1;
        if (TransitionPath is null)
        {
            return;
        }

        Fly(movable, TransitionPath);

        // The destination's target moves too; its callbacks repeat the state changes, which the
        // scene ignores.
        if (TargetTransitionPath is not null && ToPerspective?.CameraTarget is { } target)
        {
            target.position = TargetTransitionPath.firstControlPoint;
            Fly(target, TargetTransitionPath);
        }
    }

    private void Fly(Transform transform, SplinePath path) =>
        Tween.MoveAlongPath(
            transform,
            path,
            (float)StartPercentage,
            (float)EndPercentage,
            (float)Duration,
            AnimationCurve,
            OnStart,
            OnComplete,
            timeScaled: true,
            orientToPath: false);
}
