/*
 * Passes the command-line arguments to BenchmarkDotNet, which selects this assembly's benchmarks
 * from them.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(ShaftAlignment.Bench.BenchRig).Assembly).Run(args);
