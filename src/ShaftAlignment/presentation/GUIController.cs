using Platform;

namespace ShaftAlignment.ViewControllers;

/// <summary>Marks an edition's scene director.</summary>
public interface IGUIController
{
}

/// <summary>A screen controller that owns a scene: it builds the scene once, when the director asks, and keeps it.</summary>
public interface ISceneOwner
{
    IScene InitializeScene();
}

/// <summary>A screen that goes back, when it is done, to the scene it was opened from.</summary>
public interface IReturnSceneOwner
{
    void SetReturnScene(IScene? scene);
}

/// <summary>
/// The common base of the scene directors: it owns the edition's scenes and performs the scene
/// change whenever <see cref="AppModel.activeScene"/> is set.
/// </summary>
public abstract class GUIController : Component, IGUIController
{
    private long changes;

    /// <summary>The scene handled last; none before the first change.</summary>
    public IScene? PreviousScene { get; set; }

    /// <summary>
    /// The easing of the flights of scenes that the director builds itself, for owners that the
    /// scene does not hold.
    /// </summary>
    public AnimationCurve? DefaultTransitionCurve { get; set; }

    public virtual void InitializeScenes()
    {
    }

    /// <summary>The handler of <see cref="AppModel.OnSceneChanged"/>.</summary>
    public abstract void HandleTransition(object? sender, IScene activeScene);

    public void NoKnownPreviousScene() =>
        Log.Error($"No known previous scene. Prev: {PreviousScene}, Active {Context.GetModel()?.activeScene}");

    /// <summary>Marks the start of a scene change; give the mark to <see cref="EndChange"/>.</summary>
    protected long BeginChange() => ++changes;

    /// <summary>
    /// The handled scene becomes <see cref="PreviousScene"/>, unless a change nested in this one (a
    /// scene change made while this one ran) has already set it: that later scene is the one shown.
    /// </summary>
    protected void EndChange(long mark, IScene? activeScene)
    {
        if (mark == changes)
        {
            PreviousScene = activeScene;
        }
    }

    /// <summary>The owner's scene, or one made by <paramref name="make"/> when the scene holds no such owner.</summary>
    protected static IScene Build(ISceneOwner? owner, Func<IScene> make) => owner?.InitializeScene() ?? make();
}
