namespace ShaftAlignment.Tests;

/// <summary>Tests that touch process-wide state (log sinks, the runtime, registries) run one at a time.</summary>
[CollectionDefinition("App", DisableParallelization = true)]
public sealed class AppCollection;
