using Platform;

namespace ShaftAlignment.WidgetControls;

/// <summary>An icon drawn as one picture for each of its states: setting the state shows exactly its picture.</summary>
public abstract class PictureIcon<TState> : Component
    where TState : struct
{
    private TState state;

    /// <summary>Each state's picture; a state without one shows none.</summary>
    protected abstract (TState State, SceneObject? Picture)[] Pictures { get; }

    /// <summary>The state shown.</summary>
    protected TState State
    {
        get => state;
        set
        {
            state = value;
            foreach (var (key, picture) in Pictures)
            {
                picture?.SetActive(EqualityComparer<TState>.Default.Equals(key, value));
            }
        }
    }
}
