using System.Numerics;
using Raylib_cs;
using Tidefinder.Engine.Rendering;
using Color = Raylib_cs.Color;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// Draws the game view into a render texture of the view's real pixel size, then puts that texture
/// into its letterboxed place in the window over a quiet backdrop. Quads go through rlgl directly, one
/// textured quad per item, so a sprite is the same call with its own texture and texture coordinates.
/// Nothing here allocates per frame: the render texture is made again only when the view's size changes.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    /// <summary>The bars beside the view: dark and unsaturated, so the eye stays on the game.</summary>
    public static readonly Color Backdrop = new(22, 26, 32, 255);

    /// <summary>Behind everything the world draws: deep water, in case a frame leaves a gap.</summary>
    public static readonly Color ViewClear = new(28, 74, 99, 255);

    private RenderTexture2D target;
    private bool hasTarget;
    private uint solidTexture;

    /// <summary>Starts drawing the view; false when the view is empty (a minimised window) and nothing should be drawn into it.</summary>
    public bool BeginView(GameViewport view)
    {
        if (view.IsEmpty)
        {
            return false;
        }

        EnsureTarget(view.Width, view.Height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(ViewClear);
        return true;
    }

    /// <summary>
    /// The scene's items, already in drawing order, each mapped from the world into the view's pixels.
    /// Until sprite art is rasterised into textures, an item with a sprite shows as its tinted quad.
    /// </summary>
    public void DrawList(RenderList list, GameViewport view)
    {
        if (solidTexture == 0)
        {
            solidTexture = Rlgl.GetTextureIdDefault();
        }

        Matrix3x2 worldToView = view.WorldToViewPixels();
        ReadOnlySpan<RenderItem> items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly RenderItem item = ref items[i];
            item.Color.ToBytes(out byte r, out byte g, out byte b, out byte a);
            if (a != 0)
            {
                DrawQuad(item.World * worldToView, item.Size, new Color(r, g, b, a), solidTexture);
            }
        }
    }

    public static void EndView() => Raylib.EndTextureMode();

    /// <summary>
    /// Starts the window's frame: backdrop, then the view's texture in its place. The window is drawn
    /// in screen units, so the view's pixel rectangle is divided by the pixel scale.
    /// </summary>
    public void BeginWindow(GameViewport view, float pixelScale)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Backdrop);
        if (view.IsEmpty || !hasTarget)
        {
            return;
        }

        var source = new Rectangle(0f, 0f, target.Texture.Width, -target.Texture.Height);
        var destination = new Rectangle(view.X / pixelScale, view.Y / pixelScale, view.Width / pixelScale, view.Height / pixelScale);

        // Copied, not blended: translucent items leave less than full alpha in the texture, and blending
        // it again would let the backdrop show through them.
        Rlgl.SetBlendFactors(Rlgl.ONE, Rlgl.ZERO, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(target.Texture, source, destination, Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>Writes what the window shows now to a PNG; for automated runs, between <see cref="BeginWindow"/> and <see cref="EndWindow"/>.</summary>
    public static bool CaptureWindow(string path)
    {
        // raylib batches draws until the frame ends; flush them so the capture sees this frame.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static void EndWindow() => Raylib.EndDrawing();

    public void Dispose()
    {
        if (hasTarget)
        {
            Raylib.UnloadRenderTexture(target);
            hasTarget = false;
        }
    }

    private void EnsureTarget(int width, int height)
    {
        if (hasTarget && target.Texture.Width == width && target.Texture.Height == height)
        {
            return;
        }

        Dispose();
        target = Raylib.LoadRenderTexture(width, height);
        hasTarget = true;
    }

    /// <summary>
    /// A quad of the given size centred on the origin of its matrix, which maps the quad's y-up units to
    /// the view's pixels (y down); the texture covers it whole.
    /// </summary>
    private static void DrawQuad(in Matrix3x2 toViewPixels, Vector2 size, Color color, uint texture)
    {
        Vector2 half = size * 0.5f;

        // Corners listed so that after the view's y flip they run counter-clockwise on screen, the
        // winding raylib keeps when it culls back faces. A mirrored transform turns the winding over,
        // so its corners go the other way round.
        Vector2 topLeft = Vector2.Transform(new Vector2(-half.X, half.Y), toViewPixels);
        Vector2 bottomLeft = Vector2.Transform(new Vector2(-half.X, -half.Y), toViewPixels);
        Vector2 bottomRight = Vector2.Transform(new Vector2(half.X, -half.Y), toViewPixels);
        Vector2 topRight = Vector2.Transform(new Vector2(half.X, half.Y), toViewPixels);
        bool mirrored = toViewPixels.GetDeterminant() > 0f;

        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        if (mirrored)
        {
            Corner(topLeft, 0f, 0f);
            Corner(topRight, 1f, 0f);
            Corner(bottomRight, 1f, 1f);
            Corner(bottomLeft, 0f, 1f);
        }
        else
        {
            Corner(topLeft, 0f, 0f);
            Corner(bottomLeft, 0f, 1f);
            Corner(bottomRight, 1f, 1f);
            Corner(topRight, 1f, 0f);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector2 position, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(position.X, position.Y);
    }
}
