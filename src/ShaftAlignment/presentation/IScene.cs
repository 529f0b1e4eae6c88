namespace ShaftAlignment;

/// <summary>What the camera of a scene is doing.</summary>
public enum SceneState
{
    Inactive = 0,
    Active = 1,
    Idle = 2,
    Entering = 3,
    Transitioning = 4,
    Exiting = 5,
}

/// <summary>What a screen does as its scene's camera comes and goes.</summary>
public static class SceneStates
{
    /// <summary>Runs <paramref name="enter"/> once the scene is active and <paramref name="exit"/> while it is exiting; nothing in other states or without a scene.</summary>
    public static void EnterOrExit(this IScene? scene, Action enter, Action exit)
    {
        switch (scene?.GetSceneState())
        {
            case SceneState.Active:
                enter();
                break;
            case SceneState.Exiting:
                exit();
                break;
        }
    }
}

/// <summary>
/// A workflow stage shown as a scene: camera stations (perspectives), the flights between them
/// (transitions) and a state that tells the owning screen what the camera is doing.
/// </summary>
public interface IScene
{
    /// <summary>The station after the current one, or the current one at the end of the list; none without a current station.</summary>
    Perspective? GetNextPerspective();

    /// <summary>The station visited before the last move (not the list predecessor), else the current one, else none.</summary>
    Perspective? GetPreviousPerspective();

    /// <summary>The station at the 0-based list index, or none outside the list.</summary>
    Perspective? GetPerspectiveAtIndex(int index);

    /// <summary>A new list of the stations in list order.</summary>
    List<Perspective> GetPerspectives();

    SceneState GetSceneState();

    /// <summary>Changes the state; gives the state before the call.</summary>
    SceneState SetSceneState(SceneState newState);

    void GoToNextPerspective();

    void GoToPreviousPerspective();

    void GoToPerspective(Perspective? perspective);

    /// <summary>The first transition from <paramref name="fromPerspective"/> to <paramref name="toPerspective"/>, or none.</summary>
    Transition? FindTransition(Perspective? fromPerspective, Perspective? toPerspective);

    void StartTransition(Transition? transition);

    void EnterScene(Transition? transition);

    void ExitScene();

    bool IsReady();

    void OnTransitionStart();

    void OnTransitionComplete();

    bool IsInTransition();
}
