using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Tidefinder.BareWindow;

/// <summary>
/// The floor the game is weighed against: the same runtime and the same raylib opening a window of the
/// game's default size with nothing of the game loaded. Without arguments it draws one frame and closes
/// (the start-up benchmark); with <c>draw QUADS AREA FRAMES WARMUP</c> it draws QUADS textured quads a
/// frame covering AREA pixels in all, from one mipmapped texture, and prints the mean microseconds of a
/// frame after the warm-up, from its first draw call to the end of its buffer swap.
/// </summary>
public static class Program
{
    private const int Width = 540;
    private const int Height = 960;
    private const int TextureSide = 256;

    public static int Main(string[] args)
    {
        // As quiet as the game, so neither pays for raylib's start-up chatter on the terminal.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Tidefinder bare window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The bare window could not be opened (no usable display or graphics driver).");
            return 2;
        }

        if (args is ["draw", string quads, string area, string frames, string warmUp])
        {
            double microseconds = Draw(Parse(quads), Parse(area), (int)Parse(frames), (int)Parse(warmUp));
            Console.WriteLine(microseconds.ToString("F1", CultureInfo.InvariantCulture));
        }
        else
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
        return 0;
    }

    private static long Parse(string number) => long.Parse(number, CultureInfo.InvariantCulture);

    private static double Draw(long quads, long area, int frames, int warmUp)
    {
        Image image = Raylib.GenImageChecked(TextureSide, TextureSide, 16, 16, Color.Orange, Color.DarkBlue);
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        float side = quads > 0 ? MathF.Sqrt((float)area / quads) : 0f;
        var source = new Rectangle(0f, 0f, TextureSide, TextureSide);
        long ticks = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            for (long i = 0; i < quads; i++)
            {
                // Spread over the window so the quads overlap about as much as a scene's do.
                float x = (i * 97 + frame) % Width;
                float y = (i * 61) % Height;
                var destination = new Rectangle(x - (side / 2f), y - (side / 2f), side, side);
                Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, 0f, Color.White);
            }

            Raylib.EndDrawing();
            if (frame >= warmUp)
            {
                ticks += Stopwatch.GetTimestamp() - start;
            }
        }

        Raylib.UnloadTexture(texture);
        return ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, frames - warmUp);
    }
}
