using Raylib_cs;

namespace Tidefinder.BareWindow;

/// <summary>
/// The floor the game's start-up is weighed against: the same runtime and the same raylib opening a
/// window of the game's default size, drawing one frame and closing, with nothing of the game loaded.
/// </summary>
public static class Program
{
    private const int Width = 540;
    private const int Height = 960;

    public static int Main()
    {
        // As quiet as the game, so neither pays for raylib's start-up chatter on the terminal.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Tidefinder bare window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The bare window could not be opened (no usable display or graphics driver).");
            return 2;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
