using System.Numerics;
using Raylib_cs;
using Tidefinder.Desktop.Host;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Color = Raylib_cs.Color;
using Material = Tidefinder.Engine.Rendering.Material;

namespace Tidefinder.Desktop.RaylibBackend;

/// <summary>
/// Draws the game view straight into its letterboxed place in the window, over a quiet backdrop: the
/// viewport and the projection are the view's rectangle while its items are drawn, so the frame is one
/// pass over the window with no picture of the view to copy afterwards.
/// </summary>
/// <remarks>
/// Items go through rlgl as textured quads in the list's order. rlgl batches consecutive quads itself
/// and only breaks a batch when the texture changes; the state that needs a flush of its own (shader,
/// material uniforms, scissor) is changed only when an item differs from the one before it, so a run
/// of particles or glyphs sharing one material is a single draw. Inside the view everything is
/// premultiplied by alpha (textures, vertex colours, shader output) and blended that way. Sprites come
/// from a few shared atlas pages, so consecutive items rarely change texture. Nothing here allocates per
/// frame.
/// </remarks>
internal sealed class RaylibRenderer
{
    /// <summary>The bars beside the view: dark and unsaturated, so the eye stays on the game.</summary>
    public static readonly Color Backdrop = new(22, 26, 32, 255);

    /// <summary>Behind everything the world draws: deep water, in case a frame leaves a gap.</summary>
    public static readonly Color ViewClear = new(28, 74, 99, 255);

    private const int NoClip = -1;

    private readonly SpriteTextures textures;
    private readonly ShaderLibrary shaders;
    private uint solidTexture;

    // Where the view sits in the window's framebuffer, in GL's coordinates, for this frame.
    private ScissorBox viewBox;
    private int windowHeight;
    private Matrix4x4 windowProjection;
    private Matrix4x4 windowModelView;

    // What the GPU is set up for now, within one DrawList.
    private MaterialShader? currentShader;
    private Material? currentMaterial;
    private UvRect currentUv;
    private int currentClip;
    private RenderSpace currentClipSpace;
    private bool clipEmpty;
    private uint lastTexture;
    private DrawCounts counts;

    public RaylibRenderer(SpriteTextures textures, ShaderLibrary shaders)
    {
        ArgumentNullException.ThrowIfNull(textures);
        ArgumentNullException.ThrowIfNull(shaders);
        this.textures = textures;
        this.shaders = shaders;
    }

    /// <summary>What the last <see cref="DrawScene"/> asked of the GPU, for the draw benchmark.</summary>
    public DrawCounts LastFrame { get; private set; }

    /// <summary>
    /// The window's frame up to its buffer swap: the backdrop, and the scene's items in the view. Anything
    /// drawn after it (the house ad) goes over the whole window in screen units, as raylib set it up.
    /// </summary>
    public void DrawScene(RenderList list, GameViewport view)
    {
        counts = default;
        lastTexture = 0;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Backdrop);
        if (!view.IsEmpty)
        {
            BeginView(view);
            DrawList(list, view);
            EndView();
        }

        LastFrame = counts;
    }

    /// <summary>
    /// Points the drawing at the view's rectangle of the window: its own clear colour (a scissored clear,
    /// since a clear ignores the viewport), the viewport, and a projection in the view's pixels, top-left
    /// origin. Geometry is clipped to the viewport, so nothing of the view reaches the bars.
    /// </summary>
    private void BeginView(GameViewport view)
    {
        windowHeight = Raylib.GetRenderHeight();
        viewBox = ViewGeometry.ViewInWindow(view, windowHeight);
        windowProjection = Rlgl.GetMatrixProjection();
        windowModelView = Rlgl.GetMatrixModelview();

        Rlgl.EnableScissorTest();
        Rlgl.Scissor(viewBox.X, viewBox.Y, viewBox.Width, viewBox.Height);
        Raylib.ClearBackground(ViewClear);
        Rlgl.DisableScissorTest();

        Rlgl.Viewport(viewBox.X, viewBox.Y, viewBox.Width, viewBox.Height);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, view.Width, view.Height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);

        // Mirrored sprites turn their quads' winding over; in 2D there is no back face to cull.
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    /// <summary>The scene's items, already in drawing order, each mapped into the view's pixels.</summary>
    private void DrawList(RenderList list, GameViewport view)
    {
        if (solidTexture == 0)
        {
            solidTexture = Rlgl.GetTextureIdDefault();
        }

        Matrix3x2 worldToView = ViewGeometry.WorldToView(list, view);
        ReadOnlySpan<Rect> clips = list.ClipRects;
        ReadOnlySpan<RenderItem> items = list.Items;
        ResetState();
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly RenderItem item = ref items[i];
            item.Color.ToBytes(out byte r, out byte g, out byte b, out byte a);
            if (a == 0)
            {
                continue;
            }

            uint texture = solidTexture;
            UvRect uv = item.Uv;
            if (item.Sprite is { } sprite)
            {
                texture = textures.TextureFor(sprite, out UvRect region);
                uv = Within(region, item.Uv);
            }

            if (texture == 0 || !ApplyClip(item, clips, worldToView, view))
            {
                continue;
            }

            ApplyMaterial(item, uv);
            DrawQuad(ViewGeometry.ItemToView(item, worldToView), item.Size, uv, Premultiplied(r, g, b, a), texture);
        }

        Flush();
        if (currentShader is not null)
        {
            Raylib.EndShaderMode();
        }

        if (currentClip != NoClip)
        {
            Rlgl.DisableScissorTest();
        }

        ResetState();
    }

    /// <summary>Hands the window back to raylib as it was: its viewport and its screen-unit projection.</summary>
    private void EndView()
    {
        Raylib.EndBlendMode();
        Flush();
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), windowHeight);
        Rlgl.SetMatrixProjection(windowProjection);
        Rlgl.SetMatrixModelView(windowModelView);
    }

    /// <summary>Writes what the window shows now to a PNG; for automated runs, between <see cref="DrawScene"/> and <see cref="EndWindow"/>.</summary>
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

    private static Color Premultiplied(byte r, byte g, byte b, byte a) =>
        new((byte)(((r * a) + 127) / 255), (byte)(((g * a) + 127) / 255), (byte)(((b * a) + 127) / 255), a);

    /// <summary>
    /// A quad of the given size centred on the origin of its matrix, which maps the quad's y-up units to
    /// the view's pixels; the picture's top-left texel goes on the quad's top-left corner. Culling is off
    /// in the view, so the corners may come out in either winding (mirrored items turn it over).
    /// </summary>
    private void DrawQuad(in Matrix3x2 toView, Vector2 size, UvRect uv, Color color, uint texture)
    {
        ViewGeometry.Corners(toView, size, out Vector2 topLeft, out Vector2 topRight, out Vector2 bottomRight, out Vector2 bottomLeft);
        CountTexture(texture);
        counts = counts with { Quads = counts.Quads + 1 };
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(topLeft, uv.U0, uv.V0);
        Corner(bottomLeft, uv.U0, uv.V1);
        Corner(bottomRight, uv.U1, uv.V1);
        Corner(topRight, uv.U1, uv.V0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A rectangle given in 0..1 of <paramref name="region"/>, as a rectangle of the texture the region is part of.</summary>
    private static UvRect Within(UvRect region, UvRect uv)
    {
        float width = region.U1 - region.U0;
        float height = region.V1 - region.V0;
        return new UvRect(region.U0 + (uv.U0 * width), region.V0 + (uv.V0 * height), region.U0 + (uv.U1 * width), region.V0 + (uv.V1 * height));
    }

    private static void Corner(Vector2 position, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(position.X, position.Y);
    }

    private void Flush()
    {
        counts = counts with { Flushes = counts.Flushes + 1 };
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>rlgl starts a new draw call whenever the texture differs from the last quad's.</summary>
    private void CountTexture(uint texture)
    {
        if (texture != lastTexture)
        {
            lastTexture = texture;
            counts = counts with { TextureChanges = counts.TextureChanges + 1 };
        }
    }

    private void ResetState()
    {
        currentShader = null;
        currentMaterial = null;
        currentUv = default;
        currentClip = NoClip;
        currentClipSpace = RenderSpace.World;
        clipEmpty = false;
    }

    /// <summary>Sets the scissor for the item's clip; false when the clip leaves nothing of the view to draw in.</summary>
    private bool ApplyClip(in RenderItem item, ReadOnlySpan<Rect> clips, in Matrix3x2 worldToView, GameViewport view)
    {
        // An index the list does not hold is treated as no clip: drawing too much beats losing the item.
        int clip = item.ClipIndex >= 0 && item.ClipIndex < clips.Length ? item.ClipIndex : NoClip;
        if (clip == currentClip && (clip == NoClip || item.Space == currentClipSpace))
        {
            return clip == NoClip || !clipEmpty;
        }

        Flush();
        currentClip = clip;
        currentClipSpace = item.Space;
        if (clip == NoClip)
        {
            Rlgl.DisableScissorTest();
            clipEmpty = false;
            return true;
        }

        ScissorBox box = ViewGeometry.ClipToWindowScissor(clips[clip], item.Space, worldToView, view, windowHeight);
        clipEmpty = box.IsEmpty;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(box.X, box.Y, box.Width, box.Height);
        return !clipEmpty;
    }

    /// <summary>The item's material; a shader that runs its effect across the sprite is given <paramref name="uv"/>, the sprite's part of its texture.</summary>
    private void ApplyMaterial(in RenderItem item, UvRect uv)
    {
        Material? material = item.Material;
        MaterialShader? shader = material is null ? null : shaders.Find(material.Shader);
        if (shader != currentShader)
        {
            // Raylib flushes the batch itself when the program changes.
            counts = counts with { Flushes = counts.Flushes + 1 };
            if (shader is null)
            {
                Raylib.EndShaderMode();
            }
            else
            {
                Raylib.BeginShaderMode(shader.Shader);
            }

            // Uniforms belong to a program: the new one holds none of what the last one was given.
            currentShader = shader;
            currentMaterial = null;
            currentUv = default;
        }

        if (shader is null)
        {
            return;
        }

        bool newMaterial = !ReferenceEquals(material, currentMaterial);
        bool newUv = shader.UsesUvRect && uv != currentUv;
        if (!newMaterial && !newUv)
        {
            return;
        }

        // Uniforms take effect at once, and quads already batched must still be drawn with the old ones.
        Flush();
        if (newMaterial)
        {
            shader.SetValues(material!);
            currentMaterial = material;
        }

        if (newUv)
        {
            shader.SetUvRect(uv);
            currentUv = uv;
        }
    }
}
