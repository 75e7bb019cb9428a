/*
 * Hands the command line to BenchmarkDotNet, which runs the chosen benchmarks.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Quartzveil.Benchmarks.HeadlessStepping).Assembly).Run(args);
