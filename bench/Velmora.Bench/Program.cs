/*
 * Hands the arguments to BenchCommand and returns its exit code.
 */
using Velmora.Bench.Running;

return BenchCommand.Run(args);
