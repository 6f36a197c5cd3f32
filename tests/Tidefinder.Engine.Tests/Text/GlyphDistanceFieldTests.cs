using Tidefinder.Engine.Assets;

namespace Tidefinder.Engine.Tests.Text;

public sealed class GlyphDistanceFieldTests
{
    private const int Size = 40;
    private const float Range = 16f;

    // A hard-edged block of ink over columns 10..29, rows 10..29. Its edge lies halfway between texel
    // centres 9 and 10, so a texel d texels in from the edge's centre line reads 0.5 ± (d + 0.5) / 16,
    // clamped: the middle of the block is past the field's reach.
    public static TheoryData<int, int, byte> BlockTexels => new()
    {
        { 5, 20, Encode(-5f) },
        { 9, 20, Encode(-1f) },
        { 10, 20, Encode(1f) },
        { 14, 20, Encode(5f) },
        { 20, 20, Encode(10f) },
        { 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(BlockTexels))]
    public void DistanceRisesInwardsAcrossTheEdge(int x, int y, byte expected)
    {
        byte[] texels = new byte[Size * Size];
        for (int row = 10; row < 30; row++)
        {
            texels.AsSpan((row * Size) + 10, 20).Fill(255);
        }

        new GlyphDistanceField().Apply(texels, Size, 0, 0, Size, Size, Range);

        Assert.Equal(expected, texels[(y * Size) + x]);
    }

    [Fact]
    public void DistanceIsEuclideanNotAlongTheGrid()
    {
        // One inked texel; the texel 3 across and 4 down is 5 away (Manhattan would say 7, chessboard 4).
        byte[] texels = new byte[Size * Size];
        texels[(20 * Size) + 20] = 255;

        new GlyphDistanceField().Apply(texels, Size, 0, 0, Size, Size, Range);

        Assert.Equal(Encode(-5f), texels[(24 * Size) + 23]);
    }

    [Fact]
    public void PartialCoverageMovesTheEdgeWithinTheTexel()
    {
        // The same block with a half-covered column in front: that column is now on the edge itself.
        byte[] texels = new byte[Size * Size];
        for (int row = 10; row < 30; row++)
        {
            texels.AsSpan((row * Size) + 10, 20).Fill(255);
            texels[(row * Size) + 9] = 128;
        }

        new GlyphDistanceField().Apply(texels, Size, 0, 0, Size, Size, Range);

        Assert.InRange(texels[(20 * Size) + 9], 126, 130);
    }

    [Fact]
    public void LeavesTexelsOutsideTheBoxAlone()
    {
        byte[] texels = new byte[Size * Size];
        texels.AsSpan().Fill(77);
        texels[(20 * Size) + 20] = 255;

        new GlyphDistanceField().Apply(texels, Size, 10, 10, 20, 20, Range);

        Assert.Equal(77, texels[(9 * Size) + 20]);
        Assert.Equal(77, texels[(20 * Size) + 30]);
    }

    private static byte Encode(float signedDistance) =>
        (byte)MathF.Round(Math.Clamp(0.5f + (signedDistance / Range), 0f, 1f) * 255f);
}
