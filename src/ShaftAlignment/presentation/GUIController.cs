using Platform;

namespace ShaftAlignment.ViewControllers;

/// <summary>Marks an edition's scene director.</summary>
public interface IGUIController
{
}

/// <summary>
/// The common base of the scene directors: it owns the edition's scenes and performs the scene
/// change whenever <see cref="AppModel.activeScene"/> is set.
/// </summary>
public abstract class GUIController : Component, IGUIController
{
    /// <summary>The scene handled last; none before the first change.</summary>
    public IScene? PreviousScene { get; set; }

    public virtual void InitializeScenes()
    {
    }

    /// <summary>The handler of <see cref="AppModel.OnSceneChanged"/>.</summary>
    public abstract void HandleTransition(object? sender, IScene activeScene);

    public void NoKnownPreviousScene() =>
        Log.Error($"No known previous scene. Prev: {PreviousScene}, Active {Context.GetModel()?.activeScene}");
}
