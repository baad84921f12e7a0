namespace Wishreel.App.Preview;

/// <summary>
/// A shape a video can be made in, named by its sides' ratio ("9:16"), with the label the save
/// card shows. Sizes keep the short side at 1080 for HD and 540 for SD.
/// </summary>
public sealed record VideoShape(string Name, string Label, int RatioW, int RatioH)
{
    public static readonly VideoShape Story = new("9:16", "Story 9:16", 9, 16);
    public static readonly VideoShape Post = new("4:5", "Post 4:5", 4, 5);
    public static readonly VideoShape Square = new("1:1", "Square 1:1", 1, 1);
    public static readonly VideoShape Tv = new("16:9", "TV 16:9", 16, 9);

    public static IReadOnlyList<VideoShape> All { get; } = [Story, Post, Square, Tv];

    /// <summary>The shape a theme is designed in.</summary>
    public static VideoShape Own(bool landscape) => landscape ? Tv : Story;

    public static VideoShape? Find(string? name) => All.FirstOrDefault(s => s.Name == name?.Trim());

    public bool IsWide => RatioW > RatioH;

    /// <summary>Width over height.</summary>
    public float Aspect => RatioW / (float)RatioH;

    /// <summary>Width and height with the short side <paramref name="shortSide"/>, both even as the encoder needs.</summary>
    public (int Width, int Height) Frame(int shortSide)
    {
        int longSide = (int)Math.Round(shortSide * (double)Math.Max(RatioW, RatioH) / Math.Min(RatioW, RatioH) / 2) * 2;
        return RatioW >= RatioH ? (longSide, shortSide) : (shortSide, longSide);
    }

    /// <summary>The recording's size at HD (short side 1080) or SD (540).</summary>
    public (int Width, int Height) Size(bool hd) => Frame(hd ? 1080 : 540);

    /// <summary>A name safe in file names: "9x16".</summary>
    public string FileTag => Name.Replace(':', 'x');
}
