/*
 * Runs DevServerCommand with the console's writers; its result becomes the exit code.
 */
using Velmora.DevServer;

return await DevServerCommand.RunAsync(args, Console.Out, Console.Error);
