using Wishreel.Platform.Recording;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Platform.Recording;

public sealed class FolderGalleryTests
{
    [Fact]
    public void Copies_into_the_folder_and_keeps_the_original()
    {
        using var temp = new TempFolder();
        var video = temp.File("recording_1.mp4");
        File.WriteAllBytes(video, [1, 2, 3, 4]);
        var gallery = new FolderGallery(Path.Combine(temp.Path, "Videos", "Wishreel"));

        var result = gallery.Save(video, "", copy: true);

        Assert.True(result.Succeeded);
        Assert.Equal(Path.Combine(gallery.Folder, "recording_1.mp4"), result.SavedPath);
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(result.SavedPath!));
        Assert.True(File.Exists(video));
        Assert.Single(Directory.GetFiles(gallery.Folder, "*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("")]
    [InlineData("missing.mp4")]
    public void Reports_an_error_and_writes_nothing_without_a_video(string name)
    {
        using var temp = new TempFolder();
        var gallery = new FolderGallery(temp.File("gallery"));

        var result = gallery.Save(name.Length == 0 ? "" : temp.File(name), "", copy: true);

        Assert.False(result.Succeeded);
        Assert.Contains("No video to save", result.Error);
        Assert.False(Directory.Exists(gallery.Folder));
    }
}
