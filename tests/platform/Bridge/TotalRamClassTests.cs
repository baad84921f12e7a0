/*
 * Checks the memory class through the bridge, creating an instance and then calling its static
 * method, with a replaceable reader supplying the meminfo text. Good text must give an exact
 * figure, while bad text, null or a throwing reader must still give a positive number in the same
 * format.
 */
using System.Globalization;
using Wishreel.Platform.Bridge;

namespace Wishreel.Tests.Platform.Bridge;

public sealed class TotalRamClassTests
{
    private static string TotalRam(TotalRamClass memory)
    {
        var bridge = new HostBridge();
        bridge.Register(HostClassNames.Memory, memory);
        var cls = bridge.GetClass(HostClassNames.Memory);
        cls.New();
        return cls.CallStatic<string>("getTotalRAM");
    }

    /// <summary>
    /// The figure is kB divided by 1,048,576: 16318412 gives 15.562, shown as 15.56. The MemTotal
    /// line may come anywhere in the text.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16318412 kB\nMemFree:  1 kB\n", "15.56 GB")]
    [InlineData("MemFree:  1 kB\nMemTotal: 4194304 kB", "4.00 GB")]
    [InlineData("MemTotal: 134217728 kB", "128.00 GB")]
    public void Reports_mem_total_in_gibibytes_with_two_decimals(string meminfo, string expected)
    {
        Assert.Equal(expected, TotalRam(new TotalRamClass(() => meminfo)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("MemTotal: lots kB")]
    [InlineData("MemTotal: -5 kB")]
    [InlineData("MemTotal: 99999999999999999999999 kB")]
    [InlineData(null)]
    public void A_bad_answer_still_gives_a_number_the_menu_can_read(string? meminfo)
    {
        var text = TotalRam(new TotalRamClass(() => meminfo!));
        Assert.Matches(@"^\d+\.\d\d GB$", text);
        // The first four characters must parse alone: "15.56 GB" is read as 15.5.
        Assert.True(float.TryParse(text[..4], NumberStyles.Float, CultureInfo.InvariantCulture, out var gb) && gb > 0);
    }

    [Fact]
    public void A_reader_that_throws_falls_back()
    {
        Assert.Matches(@"^\d+\.\d\d GB$", TotalRam(new TotalRamClass(() => throw new IOException("denied"))));
    }

    [Fact]
    public void This_machine_answers()
    {
        Assert.Matches(@"^\d+\.\d\d GB$", TotalRam(new TotalRamClass()));
    }
}
