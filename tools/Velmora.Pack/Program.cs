/*
 * Runs the pack command; its result is the exit code.
 */
using Velmora.Pack;

return PackCommand.Run(args, Console.Out, Console.Error);
