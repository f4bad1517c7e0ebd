namespace Velmot.Balance.Tests;

public sealed class ProgressionPlotTests
{
    [Fact]
    public void The_plot_is_a_png_of_the_set_size_even_with_no_gold_yet()
    {
        RunResult run = Fixtures.Run(1, 0.25, 60, 200);

        // Gold 0 cannot sit on a log axis: such rows are left out of the gold line, not a crash.
        run.Rows[0] = run.Rows[0] with { Gold = 0 };
        using TempDir temp = new("velmot-plot");
        string path = Path.Combine(temp.Path, "sub", "progression.png");
        ProgressionPlot.Save(new[] { run, Fixtures.Run(2, 0.25, 80) }, path);
        byte[] png = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);

        // IHDR: width and height, big-endian, at bytes 16 and 20.
        Assert.Equal(ProgressionPlot.Width, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(ProgressionPlot.Height, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.True(png.Length > 10_000, "a plot with axes, lines and labels is more than a blank picture");
    }
}
