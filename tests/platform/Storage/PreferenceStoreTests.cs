/*
 * Exercises PreferenceStore against real files: typed reads and writes, saving, and starting up on
 * files that are damaged, oversized or blocked. Most tests change a store or plant a file, then
 * open a second store on the same path, since only that proves what reached the disk. Failures are
 * expected to show up as log lines and files set aside, not as exceptions, so the shared logger's
 * Lines are checked along with the folder's contents.
 */
using Wishreel.Platform.Logging;
using Wishreel.Platform.Storage;

namespace Wishreel.Tests.Platform.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder and the log start
    /// empty every time.
    /// </summary>
    private readonly TempFolder _temp = new();
    private readonly Logger _log = new(null, toConsole: false);

    private string PrefsPath => _temp.File("prefs.json");

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public void Absent_or_other_typed_keys_read_as_defaults_without_being_created()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        Assert.Equal(0, store.GetInt("Terms"));
        Assert.Equal(0f, store.GetFloat("ram"));
        Assert.Equal(string.Empty, store.GetString("video"));
        Assert.Empty(store.Keys);

        // The text "1" is not converted: a key set as a string still reads as 0 through the number
        // getters.
        store.SetString("Terms", "1");
        Assert.Equal(0, store.GetInt("Terms"));
        Assert.Equal(0f, store.GetFloat("Terms"));
        // Setting a value only changes memory; without a Save there is no file.
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void Values_round_trip_exactly_through_a_new_store()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        // NaN and infinity have no JSON number form, and 0.1f or Epsilon change if too few digits
        // are written.
        float[] floats = [0.1f, 15.53f, float.Epsilon, float.MaxValue, -0f, float.NaN, float.PositiveInfinity];
        for (var i = 0; i < floats.Length; i++)
        {
            store.SetFloat($"f{i}", floats[i]);
        }

        store.SetInt("i", int.MinValue);
        store.SetString("s", "recording_2024_01_01.mp4 \"quoted\" ünï");
        store.Save();

        var again = new PreferenceStore(PrefsPath, _log);
        for (var i = 0; i < floats.Length; i++)
        {
            // Bits are compared because -0f equals 0f as a number, so a lost sign would otherwise
            // pass unnoticed.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(again.GetFloat($"f{i}")));
        }

        Assert.Equal(int.MinValue, again.GetInt("i"));
        Assert.Equal("recording_2024_01_01.mp4 \"quoted\" ünï", again.GetString("s"));
        Assert.Empty(_log.Lines);
        // The prefs file must be alone in the folder, which shows that a good save leaves no
        // temporary file behind.
        Assert.Equal([PrefsPath], Directory.GetFiles(_temp.Path));
    }

    [Fact]
    public void A_failed_save_keeps_the_old_file_and_logs_an_error()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        store.SetInt("Terms", 1);
        store.Save();
        var before = File.ReadAllBytes(PrefsPath);

        // Something in the way of the temporary file makes the write fail before the rename.
        Directory.CreateDirectory(PrefsPath + ".tmp");
        store.SetInt("Terms", 2);
        store.Save();

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not save"));
        // A fresh store reads the disk, where the value is still 1 although 2 was set before the
        // failed save.
        Assert.Equal(1, new PreferenceStore(PrefsPath, _log).GetInt("Terms"));
    }

    [Fact]
    public void Delete_all_removes_every_key_for_good()
    {
        var store = new PreferenceStore(PrefsPath, _log);
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.Save();

        // No Save follows, so DeleteAll has to reach the disk by itself for the new store below to
        // find nothing.
        store.DeleteAll();

        Assert.Empty(store.Keys);
        Assert.False(new PreferenceStore(PrefsPath, _log).HasKey("a"));
    }

    /// <summary>
    /// The rows are an empty file, one cut off mid-entry, plain text, another version number, and
    /// entries given as an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"version\":1,\"entries\":{\"Terms\":{\"type\":\"int\",\"val")]
    [InlineData("not json at all")]
    [InlineData("{\"version\":2,\"entries\":{}}")]
    [InlineData("{\"version\":1,\"entries\":[]}")]
    public void ADamagedFileIsSetAsideAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        // This name fits the pattern for files set aside, so the test also shows that an older one
        // is neither replaced nor deleted.
        var earlier = PrefsPath + ".corrupt-20000101-000000";
        File.WriteAllText(earlier, "earlier");

        var store = new PreferenceStore(PrefsPath, _log);

        Assert.Empty(store.Keys);
        Assert.False(File.Exists(PrefsPath));
        var aside = Assert.Single(Directory.GetFiles(_temp.Path, "prefs.json.corrupt-*"), f => f != earlier);
        Assert.Matches(@"prefs\.json\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal("earlier", File.ReadAllText(earlier));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning);

        // Setting the file aside must leave the path free for normal saving.
        store.SetInt("Terms", 1);
        store.Save();
        Assert.Equal(1, new PreferenceStore(PrefsPath, _log).GetInt("Terms"));
    }

    [Fact]
    public void A_damaged_file_is_set_aside_under_the_time_of_the_stores_clock()
    {
        File.WriteAllText(PrefsPath, "bad");
        var clock = new Wishreel.Platform.Hosting.MovableClock();
        clock.Advance(TimeSpan.FromDays(400));
        _ = new PreferenceStore(PrefsPath, _log, clock);

        // The expected day is the moved clock's local date, so the store has to name the file from
        // the clock it was given. The time of day is left to the wildcard.
        var day = clock.GetLocalNow().ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Single(Directory.GetFiles(_temp.Path, $"prefs.json.corrupt-{day}-*"));
    }

    [Fact]
    public void Two_damaged_files_in_the_same_second_both_survive()
    {
        File.WriteAllText(PrefsPath, "bad one");
        _ = new PreferenceStore(PrefsPath, _log);
        File.WriteAllText(PrefsPath, "bad two");
        // The names carry time only to the second and these two stores normally start within one,
        // so the second file needs a different name to avoid the first.
        _ = new PreferenceStore(PrefsPath, _log);

        // Sorted because GetFiles promises no order.
        var contents = Directory.GetFiles(_temp.Path, "prefs.json.corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(["bad one", "bad two"], contents);
    }

    [Fact]
    public void A_bad_entry_loses_only_itself_and_is_logged()
    {
        File.WriteAllText(PrefsPath, """
            {"version":1,"entries":{
              "Terms":{"type":"int","value":1},
              "flag":{"type":"bool","value":true},
              "half":{"type":"int","value":1.5},
              "name":{"type":"string","value":"Anna"}}}
            """);

        var store = new PreferenceStore(PrefsPath, _log);

        Assert.Equal(["Terms", "name"], store.Keys.Order());
        Assert.Equal(1, store.GetInt("Terms"));
        // Two warnings: "flag" has the type bool, and "half" is declared int but holds 1.5.
        Assert.Equal(2, _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("left out")));
        Assert.Empty(Directory.GetFiles(_temp.Path, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // EF BB BF is the UTF-8 byte order mark, written here as raw bytes ahead of otherwise
        // valid JSON.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. "{\"version\":1,\"entries\":{\"Terms\":{\"type\":\"int\",\"value\":1}}}"u8]);
        Assert.Equal(1, new PreferenceStore(PrefsPath, _log).GetInt("Terms"));
    }

    [Fact]
    public void An_oversized_file_is_set_aside_not_overwritten()
    {
        // Sparse, so it costs no disk: too large for any read into memory.
        const long size = (long)int.MaxValue + 1;
        // The length is 2147483648, one more than int.MaxValue; the cast comes before the addition
        // so that it cannot overflow. The block closes the file before the store has to move it.
        using (var f = File.Create(PrefsPath))
            f.SetLength(size);

        var store = new PreferenceStore(PrefsPath, _log);
        store.SetInt("Terms", 1);
        store.Save();

        var aside = Assert.Single(Directory.GetFiles(_temp.Path, "prefs.json.corrupt-*"));
        // The full length shows that the file was moved whole, not cut short or rewritten.
        Assert.Equal(size, new FileInfo(aside).Length);
        Assert.Equal(1, new PreferenceStore(PrefsPath, _log).GetInt("Terms"));
    }

    [Fact]
    public void A_folder_in_the_place_of_the_file_is_reported_once_and_the_store_works_in_memory()
    {
        Directory.CreateDirectory(PrefsPath);

        var store = new PreferenceStore(PrefsPath, _log);
        for (var i = 0; i < 3; i++)
        {
            store.SetInt("Terms", i);
            store.Save();
        }

        // Three saves give one line at Warning or above, so the fault is not logged again on each
        // Save. The last value set, 2, is still readable from memory.
        Assert.True(store.IsInMemoryOnly);
        Assert.Equal(2, store.GetInt("Terms"));
        Assert.Single(_log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.True(Directory.Exists(PrefsPath));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_save_is_removed_at_start()
    {
        File.WriteAllText(PrefsPath, "{\"version\":1,\"entries\":{\"Terms\":{\"type\":\"int\",\"value\":1}}}");
        // The leftover is cut off mid-entry while the real file is whole, so the store must read
        // the real file and drop the leftover.
        File.WriteAllText(PrefsPath + ".tmp", "{\"version\":1,\"entri");

        var store = new PreferenceStore(PrefsPath, _log);

        Assert.Equal(1, store.GetInt("Terms"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }
}
