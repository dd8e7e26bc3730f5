using Raylib_cs;
using Rl = Raylib_cs.Raylib;

// The start-up baseline: a bare window of the program's size opens, draws one frame, writes it to a PNG and closes.
var shot = args.Length > 0 ? args[0] : "bare.png";
Rl.SetTraceLogLevel(TraceLogLevel.Warning);
Rl.SetConfigFlags(ConfigFlags.Msaa4xHint);
Rl.InitWindow(540, 960, "bare");
Rl.BeginDrawing();
Rl.ClearBackground(Color.RayWhite);
Rl.DrawText("bare window", 20, 20, 40, Color.DarkGray);
Rlgl.DrawRenderBatchActive();
var image = Rl.LoadImageFromScreen();
Rl.ExportImage(image, shot);
Rl.UnloadImage(image);
Console.WriteLine($"Screenshot written to {shot}");
Rl.EndDrawing();
Rl.CloseWindow();
