using Platform;

namespace ShaftAlignment;

/// <summary>Chooses the edition from the name of the active scene.</summary>
public class ContextConfiguration
{
    public const string ZAV_SCENE_NAME = "vy_zav";
    public const string VEZ_SCENE_NAME = "vy_vez";

    public string GetCurrentScene() => SceneManager.ActiveSceneName;

    public Dictionary<Actions.ID, Actions> GetGlobalNavigator() => new GlobalNavigator().GetNavigator();

    /// <summary>The edition's navigator by the exact scene name; null for any other scene.</summary>
    public INavigator? GetApplicationNavigator() => GetCurrentScene() switch
    {
        ZAV_SCENE_NAME => new ZavNavigator(),
        VEZ_SCENE_NAME => new VEZ.VezNavigator(),
        _ => null,
    };
}
