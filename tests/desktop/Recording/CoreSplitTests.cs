using Wishreel.Desktop.Recording;

namespace Wishreel.Tests.Desktop.Recording;

public sealed class CoreSplitTests
{
    [Theory]
    [InlineData(15, 6.0, 3.0, 10)]  // a heavy theme: the drawing took two thirds
    [InlineData(15, 2.0, 6.0, 4)]   // a light theme: the encoder took three quarters
    [InlineData(15, 0.1, 9.0, 3)]   // next to no drawing still keeps a fifth of the cores
    [InlineData(15, 9.0, 0.1, 12)]  // and the encoder keeps its fifth
    [InlineData(4, 1.0, 1.0, 2)]
    [InlineData(8, 0, 0, 4)]        // nothing measured: half each
    public void The_cores_go_in_proportion_to_the_time_each_side_took(int cores, double drawing, double encoder, int drawingCores)
    {
        Assert.Equal(drawingCores, CoreSplit.DrawingShare(cores, drawing, encoder));
    }
}
