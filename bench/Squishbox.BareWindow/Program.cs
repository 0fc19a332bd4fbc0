using Raylib_cs;

// The start-up benchmark's baseline: the least a Raylib-cs program does to show a window's
// first frame (the game's window size), then it exits.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
Raylib.InitWindow(540, 960, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.RayWhite);
Raylib.DrawText("bare", 20, 20, 20, Color.Black);
Raylib.EndDrawing();
Raylib.CloseWindow();
