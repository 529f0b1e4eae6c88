using Platform;

namespace ShaftAlignment.WidgetControls;

/// <summary>An icon drawn as several pictures, one for each state: exactly the state's picture shows.</summary>
public static class OnePicture
{
    /// <summary>Shows the picture whose key is <paramref name="shown"/> and hides the others (all, when no key is it).</summary>
    public static void Show<TKey>(TKey shown, params ReadOnlySpan<(TKey Key, SceneObject? Picture)> pictures)
    {
        foreach (var (key, picture) in pictures)
        {
            picture?.SetActive(EqualityComparer<TKey>.Default.Equals(key, shown));
        }
    }
}
