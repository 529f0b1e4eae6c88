namespace ShaftAlignment.Tests.Fixtures;

/// <summary>Records what event handlers saw, in order.</summary>
public sealed class Recorder
{
    public List<string> Events { get; } = [];

    public EventHandler<T> On<T>(string name) => (_, value) => Events.Add($"{name}={value}");

    public void Add(string entry) => Events.Add(entry);
}
