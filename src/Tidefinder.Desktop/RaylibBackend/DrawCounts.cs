namespace Tidefinder.Desktop.RaylibBackend;

/// <summary>
/// What one frame's drawing asked of the GPU: quads, the texture changes among them (each one a draw call
/// of its own), and the batch flushes that state changes (shader, uniforms, scissor) forced.
/// </summary>
internal readonly record struct DrawCounts(int Quads, int TextureChanges, int Flushes);
