using System.Globalization;
using Tidefinder.Desktop.Host;

namespace Tidefinder.Desktop.Tests.Window;

public sealed class ArtDensityTests
{
    private const float Start = 54f; // rasterised for a 540-pixel view

    [Theory]
    [InlineData("540x40", "")] // the same view: nothing to do
    [InlineData("540x5,600x30", "")] // 11 % denser is not worth a stall
    [InlineData("540x5,700x30", "16:70")] // 30 % denser: once, after twelve steady frames
    [InlineData("540x5,400x30", "16:40")] // coarser counts the same as denser
    [InlineData("700x1,720x1,740x1,760x1,780x1,800x30", "16:80")] // a drag: only once it stops
    [InlineData("700x20,540x20", "11:70,31:54")] // and back again, measured from the new rasters
    [InlineData("700x6,0x3,700x20", "20:70")] // minimised in between: settling starts afresh
    [InlineData("700x11,701x20", "22:70.1")] // one pixel of change restarts the count
    public void RasterisesOnceTheViewHasSettledFarFromTheCurrentDensity(string widths, string expected)
    {
        var density = new ArtDensity(Start);
        var fired = new List<string>();
        int frame = 0;
        foreach (string run in widths.Split(','))
        {
            string[] parts = run.Split('x');
            int width = int.Parse(parts[0], CultureInfo.InvariantCulture);
            int frames = int.Parse(parts[1], CultureInfo.InvariantCulture);
            for (int i = 0; i < frames; i++, frame++)
            {
                if (density.Observe(width, out float wanted))
                {
                    fired.Add(string.Create(CultureInfo.InvariantCulture, $"{frame}:{wanted:0.#}"));
                    density.Rasterised(wanted);
                }
            }
        }

        Assert.Equal(expected, string.Join(',', fired));
    }

    [Theory]
    [InlineData(540, 960, 540, 960, 54f)]
    [InlineData(1080, 1920, 1080, 1920, 108f)]
    [InlineData(3840, 2160, 1620, 2160, 162f)] // a 4K monitor: still one texel per pixel
    [InlineData(7680, 4320, 1620, 2160, 162f)] // beyond it the view is drawn at 2160 and stretched
    [InlineData(16000, 16000, 1620, 2160, 162f)]
    [InlineData(2000, 16000, 997, 2160, 99.7f)] // the narrowest view keeps its aspect
    public void TheArtAndTheDrawnViewStopGrowingAtA2160PixelHighView(int windowWidth, int windowHeight, int drawnWidth, int drawnHeight, float density)
    {
        GameViewport view = GameViewport.Fit(windowWidth, windowHeight);

        Assert.Equal((drawnWidth, drawnHeight), view.ArtSize);
        Assert.Equal(density, ArtDensity.ForView(view), 0.05f);
        Assert.Equal(density, DesktopHost.PredictDensity(new WindowSettings(windowWidth, windowHeight, null, null, false)), 0.05f);
    }
}
