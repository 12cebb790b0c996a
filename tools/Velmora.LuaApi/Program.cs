/*
 * Runs LuaApiCommand on the console and exits with its code.
 */
using Velmora.LuaApi;

return LuaApiCommand.Run(args, Console.Out, Console.Error);
