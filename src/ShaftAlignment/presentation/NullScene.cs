namespace ShaftAlignment;

/// <summary>
/// The absence of a scene: it does nothing and has no states. It is the value before the first scene
/// and the base of the scenes that need no camera work.
/// </summary>
public class NullScene : IScene
{
    public virtual SceneState GetSceneState() => SceneState.Inactive;

    public virtual SceneState SetSceneState(SceneState newState) => SceneState.Inactive;

    public virtual void ExitScene()
    {
    }

    public virtual bool IsReady() => true;

    public virtual void OnTransitionStart()
    {
    }

    public virtual void OnTransitionComplete()
    {
    }

    public virtual bool IsInTransition() => false;

    public override string ToString() => GetType().Name;
}
