using Raylib_cs;

// The baseline of the start-up measure (bench/startup.sh): the least a window program does to show a
// frame, with the same window library, size and flags as the game. With --headless no window opens:
// the process starts and ends, the runtime's own start-up.
if (args.Contains("--headless"))
    return 0;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
Raylib.InitWindow(1280, 720, "BareWindow");
if (!Raylib.IsWindowReady())
    return 1;
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(18, 20, 31, 255));
Raylib.DrawText("BareWindow", 40, 40, 40, Color.White);
Raylib.EndDrawing();
Raylib.CloseWindow();
return 0;
