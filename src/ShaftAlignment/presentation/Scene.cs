using Platform;

namespace ShaftAlignment;

/// <summary>
/// The common base of the scenes with camera work: a list of stations (the same station may appear
/// twice), the transitions between them, the current and previous station, and a state whose every
/// change runs the owner's callback once.
/// </summary>
public class Scene : IScene
{
    /// <summary>The camera rig whose anchor the flights move.</summary>
    public Cameras? CameraHandler { get; protected set; }

    /// <summary>An easing curve kept with the scene; the scene's own operations do not use it.</summary>
    public AnimationCurve? AnimationCurve { get; protected set; }

    /// <summary>The owner's callback, run after every change of state.</summary>
    public Action? OnStateCangeCallback { get; protected set; }

    public List<Transition> Transitions { get; protected set; } = [];

    public LinkedList<Perspective> Perspectives { get; protected set; } = new();

    /// <summary>The list node of the current station, or none.</summary>
    public LinkedListNode<Perspective>? CurrentPerspective { get; protected set; }

    /// <summary>The list node of the station that was current before the last move, or none.</summary>
    public LinkedListNode<Perspective>? PreviousPerspective { get; protected set; }

    public SceneState State { get; protected set; } = SceneState.Inactive;

    public void Initialize(AnimationCurve? curve, Cameras? cameraHandler, Action? onStateChangeCallback = null)
    {
        AnimationCurve = curve;
        CameraHandler = cameraHandler;
        OnStateCangeCallback = onStateChangeCallback;
        Perspectives = new LinkedList<Perspective>();
        Transitions = [];
        SetSceneState(SceneState.Inactive);
    }

    /// <summary>Appends a station; the first node becomes current while there is none. A missing station adds nothing.</summary>
    public void AddPerspective(Perspective? perspective)
    {
        if (perspective is null)
        {
            return;
        }

        Perspectives.AddLast(perspective);
        if (CurrentPerspective?.Value is null)
        {
            CurrentPerspective = Perspectives.First;
        }
    }

    /// <summary>Appends a transition; a missing one adds nothing, so every element of the list is a transition.</summary>
    public void AddTransition(Transition? transition)
    {
        if (transition is not null)
        {
            Transitions.Add(transition);
        }
    }

    /// <summary>Replaces the transition list by an empty one (before the scene binds its transitions again).</summary>
    public void InitializeTransitions() => Transitions = [];

    public Perspective? GetCurrentPerspective() => CurrentPerspective?.Value;

    public AnimationCurve? GetAnimationCurve() => AnimationCurve;

    public virtual Perspective? GetNextPerspective()
    {
        if (CurrentPerspective is null)
        {
            return null;
        }

        return (CurrentPerspective.Next ?? CurrentPerspective).Value;
    }

    public virtual Perspective? GetPreviousPerspective() =>
        PreviousPerspective?.Value ?? CurrentPerspective?.Value;

    public virtual Perspective? GetPerspectiveAtIndex(int index)
    {
        if (index < 0 || index >= Perspectives.Count)
        {
            return null;
        }

        return Perspectives.ElementAt(index);
    }

    public virtual List<Perspective> GetPerspectives() => [.. Perspectives];

    public virtual SceneState GetSceneState() => State;

    public virtual SceneState SetSceneState(SceneState newState)
    {
        var old = State;
        if (newState == old)
        {
            return old;
        }

        State = newState;
        OnStateCangeCallback?.Invoke();
        return old;
    }

    public virtual void GoToNextPerspective()
    {
        StartTransition(FindTransition(GetCurrentPerspective(), GetNextPerspective()));
        SetNewPerspective(GetNextPerspective());
    }

    public virtual void GoToPreviousPerspective()
    {
        StartTransition(FindTransition(GetCurrentPerspective(), GetPreviousPerspective()));
        SetNewPerspective(GetPreviousPerspective());
    }

    public virtual void GoToPerspective(Perspective? perspective)
    {
        var current = GetCurrentPerspective();
        if (perspective is null)
        {
            Log.Error("Perspective not found.");
        }

        if (current is null)
        {
            Log.Error("CurrentPerspective not found.");
        }

        if (ReferenceEquals(perspective, current))
        {
            return;
        }

        StartTransition(FindTransition(current, perspective));
        SetNewPerspective(perspective);
    }

    public virtual Transition? FindTransition(Perspective? fromPerspective, Perspective? toPerspective)
    {
        if (Transitions.Count == 0)
        {
            return null;
        }

        foreach (var transition in Transitions)
        {
            if (ReferenceEquals(transition.FromPerspective, fromPerspective) && ReferenceEquals(transition.ToPerspective, toPerspective))
            {
                return transition;
            }
        }

        Log.Warning($"Transition from {NameOf(fromPerspective)} to {NameOf(toPerspective)} not found.");
        return null;
    }

    public virtual void StartTransition(Transition? transition)
    {
        if (transition?.TransitionPath is null)
        {
            SetSceneState(SceneState.Transitioning);
            SetSceneState(SceneState.Active);
            return;
        }

        if (CameraHandler is { } rig)
        {
            rig.CurrentCameraTarget = transition.ToPerspective?.CameraTarget;
            rig.SetTransitionTime(transition.Duration);
        }

        transition.StartTransition(CameraHandler?.CurrentCameraAnchor);
    }

    public virtual void EnterScene(Transition? transition)
    {
        SetSceneState(SceneState.Entering);
        StartTransition(transition);
        SetNewPerspective(transition?.ToPerspective);
    }

    public virtual void ExitScene()
    {
        SetSceneState(SceneState.Exiting);
        PreviousPerspective = CurrentPerspective;
        CurrentPerspective = Perspectives.First;
        SetSceneState(SceneState.Idle);
    }

    public virtual bool IsReady() => State == SceneState.Active;

    public virtual void OnTransitionStart() => SetSceneState(SceneState.Transitioning);

    public virtual void OnTransitionComplete() => SetSceneState(SceneState.Active);

    public virtual bool IsInTransition() => State == SceneState.Transitioning;

    public override string ToString() => GetType().Name;

    /// <summary>Makes the first node holding <paramref name="perspective"/> current (none when it is missing or not listed).</summary>
    /// <summary>
    /// Makes <paramref name="station"/> current again after an entry with a flight that leads to
    /// another scene's station, and has the camera look at its target. Nothing happens for a
    /// station that is not in the list.
    /// </summary>
    internal void ReturnToStation(Perspective? station)
    {
        var node = station is null ? null : Perspectives.Find(station);
        if (node is null)
        {
            return;
        }

        CurrentPerspective = node;
        if (CameraHandler is { } rig && node.Value.CameraTarget is { } target)
        {
            rig.CurrentCameraTarget = target;
        }
    }

    protected void SetNewPerspective(Perspective? perspective)
    {
        PreviousPerspective = CurrentPerspective;
        CurrentPerspective = perspective is null ? null : Perspectives.Find(perspective);
    }

    /// <summary>The station object's name, or an empty text.</summary>
    protected static string NameOf(Perspective? perspective) =>
        perspective is null || perspective.IsDestroyed ? string.Empty : perspective.Name;

    /// <summary>The perspective on the object at <paramref name="path"/>, or none.</summary>
    protected static Perspective? FindPerspective(string path) => SceneObject.Find(path)?.GetComponent<Perspective>();

    /// <summary>The transition on the object at <paramref name="path"/>, or none.</summary>
    protected static Transition? FindTransitionObject(string path) => SceneObject.Find(path)?.GetComponent<Transition>();

    /// <summary>Looks up a transition of this scene's own and makes it report to this scene; a missing one is skipped.</summary>
    protected void BindOwnTransition(string path)
    {
        if (FindTransitionObject(path) is { } transition)
        {
            transition.OnStart = OnTransitionStart;
            transition.OnComplete = OnTransitionComplete;
            AddTransition(transition);
        }
    }
}
