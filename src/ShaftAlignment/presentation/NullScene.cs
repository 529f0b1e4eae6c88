using Platform;

namespace ShaftAlignment;

/// <summary>
/// The absence of a scene: it does nothing and has no states. It is the value before the first scene
/// and the base of the scenes that need no camera work. Every station it is asked for is a new
/// perspective, on a new object, without a camera target.
/// </summary>
public class NullScene : IScene
{
    public virtual Perspective? GetNextPerspective() => NewPerspective();

    public virtual Perspective? GetPreviousPerspective() => NewPerspective();

    public virtual Perspective? GetPerspectiveAtIndex(int index) => NewPerspective();

    public virtual List<Perspective> GetPerspectives() => [];

    public virtual SceneState GetSceneState() => SceneState.Inactive;

    public virtual SceneState SetSceneState(SceneState newState) => SceneState.Inactive;

    public virtual void GoToNextPerspective()
    {
    }

    public virtual void GoToPreviousPerspective()
    {
    }

    public virtual void GoToPerspective(Perspective? perspective)
    {
    }

    public virtual Transition? FindTransition(Perspective? fromPerspective, Perspective? toPerspective) => null;

    public virtual void StartTransition(Transition? transition)
    {
    }

    public virtual void EnterScene(Transition? transition)
    {
    }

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

    private static Perspective NewPerspective() => new SceneObject().AddComponent<Perspective>();
}
