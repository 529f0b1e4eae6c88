using Platform;

namespace ShaftAlignment;

/// <summary>Registers the application's two scenes with the platform's scene registry.</summary>
public static class SceneAssembly
{
    /// <summary>The horizontal edition's scene.</summary>
    public const string Horizontal = "vy_zav";

    /// <summary>The vertical edition's scene.</summary>
    public const string Vertical = "vy_vez";

    public static void RegisterAll()
    {
        ProcessState.RegisterResets();
        SceneManager.Register(Horizontal, BuildHorizontal);
        SceneManager.Register(Vertical, BuildVertical);
    }

    private static void BuildHorizontal() => BuildCommon(Horizontal);

    private static void BuildVertical() => BuildCommon(Vertical);

    private static void BuildCommon(string sceneName) => new SceneObject(sceneName);
}
