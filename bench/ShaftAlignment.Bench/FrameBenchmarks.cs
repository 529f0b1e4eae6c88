/*
 * Times one runtime step with no components and with 1000 whose update only increments a counter,
 * so the gap between the cases is mostly the loop's per-component cost.
 */
using BenchmarkDotNet.Attributes;
using Platform;

namespace ShaftAlignment.Bench;

/// <summary>The cost of one frame of the loop, empty and with many per-frame components.</summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortConfig))]
public class FrameBenchmarks
{
    private Runtime runtime = null!;

    [Params(0, 1000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = Runtime.CreateVirtual();
        for (var i = 0; i < Components; i++)
        {
            new SceneObject($"o{i}").AddComponent<Counter>();
        }

        // Runs one frame here so that work done only on the first step stays out of the
        // measurements.
        runtime.Step();
    }

    [Benchmark]
    public void Frame() => runtime.Step();

    private sealed class Counter : Component
    {
        private int count;

        protected override void Update() => count++;
    }
}
