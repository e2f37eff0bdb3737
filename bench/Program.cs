/*
 * Hands the command line to the benchmarks.
 */
using Bench;

// The exit code is 1 when the vehicle runs prove unsound.
return SimulationBenchmark.Run(args);
