using Velmora;

// Settings ("velmora.json") are read from beside the executable.
return new Launcher(AppContext.BaseDirectory, Console.Out, Console.Error).Run(args);
