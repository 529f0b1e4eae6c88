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

/// <summary>A workflow stage shown as a scene of camera stations, with its state.</summary>
public interface IScene
{
    SceneState GetSceneState();

    /// <summary>Changes the state; gives the state before the call.</summary>
    SceneState SetSceneState(SceneState newState);

    void ExitScene();

    bool IsReady();

    void OnTransitionStart();

    void OnTransitionComplete();

    bool IsInTransition();
}
